using Quenmoor.Platform.Content;
using Quenmoor.Platform.Rendering;

namespace Quenmoor.Platform.Packages;

/// <summary>One part a building menu offers: its template, the name it shows and its thumbnail.</summary>
public sealed class BuildingPartReference
{
    public string Name = "";
    public Template? Part;
    public Sprite? Thumbnail;
}
