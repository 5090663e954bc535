/*
 * Checks that a static getter returns the object just made and then null once that object is
 * destroyed or its scene replaced. Cases supplies a name and a flag, Of turns the name into a pair
 * of delegates, and the test runs them under a fresh host. A new getter needs both an arm in Of
 * and rows in Cases, since a name unknown to Of throws.
 */
using Quenmoor.Platform;
using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

/// <summary>Every static getter that names a scene object reads as none once that object is gone.</summary>
public sealed class SingletonTests
{
    /// <summary>
    /// Returning delegates delays creation until the test calls make, after its host exists.
    /// TheGame and TheGame.Find build the same object and differ only in the getter.
    /// </summary>
    private static (Func<Component> make, Func<Component?> get) Of(string name) => name switch
    {
        "TheGame" => (() => GameHost.StartGame(new PlayerData("player")), () => TheGame.Get()),
        "TheGame.Find" => (() => GameHost.StartGame(new PlayerData("player")), () => TheGame.Find()),
        "TheCamera" => (() => new SceneObject("Camera").AddComponent<TheCamera>(), () => TheCamera.Get()),
        "PlayerControlsMouse" => (() => new SceneObject("Mouse").AddComponent<PlayerControlsMouse>(), () => PlayerControlsMouse.Get()),
        "TheAudio" => (() => new SceneObject("Audio").AddComponent<TheAudio>(), () => TheAudio.Get()),
        "WorldGridInstancer" => (() => new SceneObject("World Grid").AddComponent<WorldGridInstancer>(), () => WorldGridInstancer.Get()),
        "TheData" => (() => new SceneObject("Data").AddComponent<TheData>(), () => TheData.Get()),
        "TheUI" => (() => new SceneObject("UI").AddComponent<TheUI>(), () => TheUI.Get()),
        "PausePanel" => (() => new SceneObject("Pause").AddComponent<PausePanel>(), () => PausePanel.Get()),
        "GameOverPanel" => (() => new SceneObject("Game Over").AddComponent<GameOverPanel>(), () => GameOverPanel.Get()),
        "BlackPanel" => (() => new SceneObject("Cover").AddComponent<BlackPanel>(), () => BlackPanel.Get()),
        "CoinSystem" => (() => new SceneObject("Coin System").AddComponent<CoinSystem>(), () => CoinSystem.Instance),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The flag chooses how the object goes: true loads another scene, false destroys it.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "TheGame", false }, { "TheGame", true },
        { "TheGame.Find", false }, { "TheGame.Find", true },
        { "TheCamera", false }, { "TheCamera", true },
        { "PlayerControlsMouse", false }, { "PlayerControlsMouse", true },
        { "TheUI", false }, { "TheUI", true },
        { "PausePanel", false }, { "PausePanel", true },
        { "GameOverPanel", false }, { "GameOverPanel", true },
        { "BlackPanel", false }, { "BlackPanel", true },
        { "TheAudio", false }, { "TheAudio", true },
        { "WorldGridInstancer", false }, { "WorldGridInstancer", true },
        // the data registry outlives scene loads by design, so only its destruction counts
        { "TheData", false },
        // so does the gem wallet
        { "CoinSystem", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Getter_reads_none_once_its_object_is_gone(string singleton, bool bySceneChange)
    {
        using var host = GameHost.Create();
        var (make, get) = Of(singleton);
        var made = make();
        // Without this check a getter that finds nothing at all would pass the final assertion.
        Assert.Same(made, get());

        if (bySceneChange)
        {
            // The empty builder puts nothing into the new scene that a getter could pick up
            // instead.
            Scenes.Register("Empty", () => { });
            host.LoadScene("Empty");
        }
        else
        {
            // The step lets the frame finish after Destroy, so the getter's answer between the two
            // is not tested.
            EngineObject.Destroy(made.SceneObject);
            host.Step();
        }

        // Assert.Null wants a real null reference; a getter that still handed out the destroyed
        // component would fail.
        Assert.Null(get());
    }
}
