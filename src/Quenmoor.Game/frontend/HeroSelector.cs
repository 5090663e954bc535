using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using QuenmoorEngine;

/// <summary>Shows the hero model of the chosen hero index, once, before the first frame.</summary>
public sealed class HeroSelector : Behaviour
{
    [DesignerField] public SceneObject?[] heroList = Array.Empty<SceneObject?>();

    protected override void OnStart() => UpdateHero();

    /// <summary>Only the chosen hero is active; a chosen hero that is missing falls back to the first one there, with a warning.</summary>
    public void UpdateHero()
    {
        int index = GameData.Get()?.heroIndex ?? 0;
        if (index < 0 || index >= heroList.Length || !Alive(heroList[index]))
        {
            int fallback = Array.FindIndex(heroList, h => Alive(h));
            Log.Warning($"Hero {index} is not in the hero list" + (fallback >= 0 ? $"; showing hero {fallback}" : "; no hero to show"));
            index = fallback;
        }
        for (int i = 0; i < heroList.Length; i++)
            if (Alive(heroList[i])) heroList[i]!.SetActive(i == index);
    }
}
