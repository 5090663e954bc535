using Quenmoor.Platform.Content;
namespace QuenmoorEngine;

/// <summary>A data asset that the saved game and the catalogues find by its id.</summary>
public abstract class IdData : QData
{
    [DesignerField] public string id = "";
}
