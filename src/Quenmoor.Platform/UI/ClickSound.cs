using Quenmoor.Platform.Audio;
using Quenmoor.Platform.Content;

namespace Quenmoor.Platform.UI;

/// <summary>Plays a sound each time the button on this object is clicked, so content can give a button its click.</summary>
public sealed class ClickSound : Behaviour
{
    /// <summary>The source to play; the object's own when unset.</summary>
    [DesignerField] public AudioSource? source;
    private Button? button;

    protected override void OnStart()
    {
        source ??= GetComponent<AudioSource>();
        button = GetComponent<Button>();
        if (button != null) button.onClick += Play;
        else Log.Warning($"ClickSound on '{Name}' has no button to listen to");
    }

    protected override void OnDestroyed()
    {
        if (button != null) button.onClick -= Play;
    }

    private void Play()
    {
        if (Alive(source)) source!.Play();
    }
}
