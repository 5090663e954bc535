/*
 * Covers the screen during loading and is driven by events, not by polling. OnCreate subscribes to
 * TheGame and WorldGridInstancer; both send progress to SliderUpdate, while only TheGame's begin
 * and end events show and hide the cover here. The progress bar and background are switched on
 * when spawning begins and off when it ends. ShowText serves callers that want a message on the
 * cover, and Hide clears that message again.
 */
using Quenmoor.Platform.Content;
using Quenmoor.Platform;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// The loading cover: shown from scene start, with a progress bar and a random background while the world is
/// generated or re-created, hidden at the end of spawning, and shown again while a scene change is prepared.
/// </summary>
[CreateOrder(-50)]
public sealed class BlackPanel : UIPanel
{
    public const string LoadingText = "Loading...";
    public const string WorldGenText = "Generating World...";

    [DesignerField] public Text? text;
    [DesignerField] public Slider? progSlider;
    [DesignerField] public Text? progLabel;
    [DesignerField] public Text? loadLabel;
    [DesignerField] public Image? bg;
    [DesignerField] public Sprite[] images = Array.Empty<Sprite>();
    [DesignerField] public Color loadColor = new(0f, 0.7137255f, 1f, 1f);
    [DesignerField] public Color worldGenColor = new(1f, 0.75686276f, 0f, 1f);
    [DesignerField] public Image? fillImage;

    private TheGame? game;
    private WorldGridInstancer? generator;
    private static readonly SceneSingleton<BlackPanel> _instance = new();

    public static BlackPanel? Get() => _instance.Get();

    protected override void OnCreate()
    {
        base.OnCreate();
        _instance.Set(this);
        if (text != null) text.text = "";
        // Looked up only once, so the game and the generator must already be registered for their
        // events to arrive. The references are kept so that OnDestroyed can unsubscribe from the
        // same objects.
        game = TheGame.Get();
        if (game != null)
        {
            game.OnProgressChanged += SliderUpdate;
            game.OnBeginSpawning += OnBeginSpawning;
            game.OnEndSpawning += OnEndSpawning;
        }
        generator = WorldGridInstancer.Get();
        if (generator != null) generator.OnProgressChanged += SliderUpdate;
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Shown at once, without waiting for OnBeginSpawning to do it.
        Show(true);
    }

    protected override void OnDestroyed()
    {
        if (game != null)
        {
            game.OnProgressChanged -= SliderUpdate;
            game.OnBeginSpawning -= OnBeginSpawning;
            game.OnEndSpawning -= OnEndSpawning;
        }
        if (generator != null) generator.OnProgressChanged -= SliderUpdate;
        _instance.Clear(this);
    }

    private void OnBeginSpawning()
    {
        Show(true);
        // Hide switches the bar off, so each spawning phase has to switch it on again.
        if (progSlider != null) progSlider.SceneObject.SetActive(true);
        if (bg != null)
        {
            var pick = images ?? Array.Empty<Sprite>();
            // without backgrounds the cover stays plain rather than failing every scene start
            if (pick.Length > 0) bg.sprite = pick[Rng.Range(0, pick.Length)];
            bg.SceneObject.SetActive(true);
        }
    }

    private void OnEndSpawning()
    {
        if (progSlider != null) progSlider.SceneObject.SetActive(false);
        // Hide leaves the background alone, so it is switched off here; otherwise it would still
        // be active at the next ShowText.
        if (bg != null) bg.SceneObject.SetActive(false);
        Hide(false);
    }

    /// <summary>
    /// Called by both sources; worldGen only picks the caption and bar colour, and val is a
    /// fraction where 1 means done.
    /// </summary>
    public void SliderUpdate(float val, bool worldGen)
    {
        if (loadLabel != null) loadLabel.text = worldGen ? WorldGenText : LoadingText;
        if (fillImage != null) fillImage.color = worldGen ? worldGenColor : loadColor;
        if (progSlider != null) progSlider.value = val;
        if (progLabel != null) progLabel.text = Percent(val);
    }

    /// <summary>The progress as a whole percentage, halves away from zero: 0.125 reads "13%".</summary>
    public static string Percent(float val)
    {
        // NaN and infinity read "0%", as casting them to int gives no useful number. The range is
        // not limited: 1.2 reads "120%".
        float p = float.IsFinite(val) ? MathF.Round(val * 100f, MidpointRounding.AwayFromZero) : 0f;
        return ((int)p).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    public void ShowText(string message, bool instant)
    {
        // A null message becomes empty text, and the text is set before the cover appears.
        if (text != null) text.text = message ?? "";
        Show(instant);
    }

    public override void Hide(bool instant = false)
    {
        base.Hide(instant);
        if (text != null) text.text = "";
        if (progSlider != null)
        {
            // Resetting the bar along with the text keeps old progress from showing when the cover
            // next opens.
            progSlider.SceneObject.SetActive(false);
            progSlider.value = 0f;
        }
    }
}
