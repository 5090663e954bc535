/*
 * Adds a creature's templates to the craftable base and keeps creatures in a catalogue of their
 * own. The static members hide those of CraftData, so Load here fills only this catalogue, not the
 * shared one.
 */
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>A creature a player can train or place.</summary>
public sealed class CharacterData : CraftData
{
    [DesignerField] public Template? character_prefab;
    [DesignerField] public ItemData? take_item_data;

    private static readonly Catalogue<CharacterData> catalogue = new();

    public static List<CharacterData> character_data => catalogue.Items;

    public CharacterData() => craft_quantity = 1;

    public static new void Load(string folder) => catalogue.Load(folder);

    public static new CharacterData? Get(string? id) => catalogue.Get(id);

    public static new List<CharacterData> GetAll() => character_data;
}
