using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;
using QuenmoorEngine;

/// <summary>One page of the first-run tutorial.</summary>
public sealed class TutorialData
{
    public Sprite? image;
    public string desc = "";
    public bool isLast;
}

/// <summary>
/// The first-run tutorial, page by page, once the saved world is re-created or generated; shown in every game scene
/// until finished once ("tutdone"). The game runs on underneath.
/// </summary>
public sealed class TutorialPanel : Behaviour
{
    public const string DoneKey = "tutdone";
    public const string NextCaption = "Next";
    public const string LastCaption = "Ready!";

    [DesignerField] public List<TutorialData> tutList = new();
    [DesignerField] public Image? mainImage;
    [DesignerField] public Text? descText;
    [DesignerField] public Text? btnText;
    [DesignerField] public Button? mainButton;

    private CanvasGroup? group;
    public int selIndex;
    private TheGame? game;

    protected override void OnCreate()
    {
        selIndex = 0;
        if (mainButton != null) mainButton.onClick += OnButtonClicked;
        group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    protected override void OnStart()
    {
        game = TheGame.Get();
        if (game != null) game.OnEndSpawning += CheckTutorial;
        HidePanel();
    }

    protected override void OnDestroyed()
    {
        if (game != null) game.OnEndSpawning -= CheckTutorial;
    }

    /// <summary>At each end of spawning: from the first page unless done; an empty list shows nothing.</summary>
    public void CheckTutorial()
    {
        if (TutorialCompleted() || tutList.Count == 0)
        {
            HidePanel();
            return;
        }
        selIndex = 0;
        UpdatePanel();
        ShowPanel();
    }

    public static bool TutorialCompleted() => Preferences.GetInt(DoneKey) != 0;

    public static void CompleteTutorial()
    {
        Preferences.SetInt(DoneKey, 1);
        Preferences.Save();
    }

    /// <summary>A page marked last ends the tutorial; so does the final page, marked or not.</summary>
    public bool IsTutorialLast() =>
        selIndex >= tutList.Count - 1 || tutList[selIndex] == null || tutList[selIndex].isLast;

    public void UpdatePanel()
    {
        var page = selIndex >= 0 && selIndex < tutList.Count ? tutList[selIndex] : null;
        if (mainImage != null)
        {
            mainImage.sprite = page?.image;
            // a page without a picture shows none rather than a blank box
            mainImage.Enabled = page?.image != null;
        }
        if (descText != null) descText.text = page?.desc ?? "";
        if (btnText != null) btnText.text = IsTutorialLast() ? LastCaption : NextCaption;
    }

    public bool IsShown() => group != null && group.alpha > 0f;

    public void ShowPanel() => SetGroup(true);
    public void HidePanel() => SetGroup(false);

    private void SetGroup(bool on)
    {
        if (group == null) return;
        group.alpha = on ? 1f : 0f;
        group.interactable = on;
        group.blocksRaycasts = on;
    }

    public void OnButtonClicked()
    {
        if (!IsShown()) return;
        if (IsTutorialLast())
        {
            HidePanel();
            CompleteTutorial();
            return;
        }
        selIndex++;
        UpdatePanel();
    }
}
