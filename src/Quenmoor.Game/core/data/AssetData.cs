/*
 * Groups template references that are set as designer fields on one data asset. Get reaches that
 * asset through TheData and returns null when TheData.Get() does, so callers need a null check
 * before using a template.
 */
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>The shared templates the game instantiates itself.</summary>
public sealed class AssetData : DataAsset
{
    [DesignerField] public Template? ui_canvas;
    [DesignerField] public Template? ui_canvas_mobile;
    [DesignerField] public Template? audio_manager;
    [DesignerField] public Template? action_selector;
    [DesignerField] public Template? action_progress;
    [DesignerField] public Template? item_take_fx;
    [DesignerField] public Template? item_select_fx;
    [DesignerField] public Template? item_drag_fx;
    [DesignerField] public Template? item_merge_fx;

    public static AssetData? Get() => TheData.Get()?.assets;
}
