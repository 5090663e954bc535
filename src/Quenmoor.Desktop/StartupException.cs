namespace Quenmoor.Desktop;

/// <summary>A reason the game cannot start, told to the player in one line instead of a stack trace.</summary>
internal sealed class StartupException(string message) : Exception(message);
