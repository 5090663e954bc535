namespace Quenmoor.Platform.Input;

/// <summary>
/// A device backend. The input system asks it once per frame, before the frame's updates, to fill the raw state.
/// The frame is cleared before each call except for the pointer position, which keeps the last value.
/// </summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
