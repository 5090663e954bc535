/*
 * Maps text names to keys and back through one case-insensitive table, filled once by the static
 * initializer and only read after that. Input sends its string overloads through the lookup here
 * and warns when it fails. The reverse lookup walks the same table and falls back to the enum's
 * own name.
 */
namespace Quenmoor.Platform.Input;

/// <summary>
/// The input names of keys ("a", "1", "space", "left shift", "f1"), as game code and designer data refer to them.
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> byName = Build();

    /// <summary>The key with that input name (case-insensitive); false for an unknown name.</summary>
    public static bool TryParse(string? name, out Key key)
    {
        // Set first because a null name ends the next expression before the lookup can assign it.
        key = Key.None;
        return name != null && byName.TryGetValue(name.Trim(), out key);
    }

    public static string NameOf(Key key)
    {
        foreach (var (name, k) in byName)
            if (k == key) return name;
        // A key without a table entry gets its lower-cased enum name, which need not parse back.
        return key.ToString().ToLowerInvariant();
    }

    private static Dictionary<string, Key> Build()
    {
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        // These loops count through enum values, so the letters, both digit rows and F1 to F12
        // must each stay consecutive in Key.
        for (var k = Key.A; k <= Key.Z; k++) d[k.ToString().ToLowerInvariant()] = k;
        for (int i = 0; i <= 9; i++)
        {
            d[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = Key.Alpha0 + i;
            // "5" is the Alpha0 row, "[5]" the keypad.
            d[$"[{i}]"] = Key.Keypad0 + i;
        }
        for (int i = 1; i <= 12; i++) d[$"f{i}"] = Key.F1 + (i - 1);
        d["up"] = Key.UpArrow; d["down"] = Key.DownArrow; d["left"] = Key.LeftArrow; d["right"] = Key.RightArrow;
        d["space"] = Key.Space; d["return"] = Key.Return; d["enter"] = Key.KeypadEnter; d["escape"] = Key.Escape;
        d["tab"] = Key.Tab; d["backspace"] = Key.Backspace; d["delete"] = Key.Delete; d["insert"] = Key.Insert;
        d["home"] = Key.Home; d["end"] = Key.End; d["page up"] = Key.PageUp; d["page down"] = Key.PageDown;
        d["left shift"] = Key.LeftShift; d["right shift"] = Key.RightShift;
        d["left ctrl"] = Key.LeftControl; d["right ctrl"] = Key.RightControl;
        d["left alt"] = Key.LeftAlt; d["right alt"] = Key.RightAlt;
        d["-"] = Key.Minus; d["="] = Key.Equals; d[","] = Key.Comma; d["."] = Key.Period; d["/"] = Key.Slash;
        d[";"] = Key.Semicolon; d["'"] = Key.Quote; d["["] = Key.LeftBracket; d["]"] = Key.RightBracket;
        d["\\"] = Key.Backslash; d["`"] = Key.BackQuote;
        return d;
    }
}
