namespace QuenmoorEngine;

/// <summary>A data asset that the saved game and the catalogues find by its id.</summary>
public abstract class IdData : QData
{
    public string id = "";
}
