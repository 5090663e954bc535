namespace Quenmoor.Platform.Content;

/// <summary>Thrown by Boot when the content folder does not exist; hosts print the message and stop.</summary>
public sealed class ContentMissingException(string folder)
    : Exception($"The content folder '{folder}' does not exist. Build the game again, or pass --content DIR.")
{
    public string Folder { get; } = folder;
}
