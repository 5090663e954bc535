namespace Quenmoor.Platform.Input;

/// <summary>Takes the input snapshot at the start of each frame's update phase.</summary>
public sealed class InputSystem : EngineSystem
{
    public override void BeforeUpdate()
    {
        Input.Update(EngineTime.Delta);
        DebugView.Update();
    }
}
