using System.Numerics;

namespace QuenmoorEngine;

/// <summary>A gamepad hook that answers a stick or pad direction.</summary>
public delegate Vector2 MoveAction();
