using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>Marks where an optional add-on would attach; it has no fields and does nothing.</summary>
public sealed class TessaryWrap : Behaviour
{
}
