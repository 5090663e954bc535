namespace QuenmoorEngine;

/// <summary>A gamepad hook that answers whether its button went down this frame.</summary>
public delegate bool PressAction();
