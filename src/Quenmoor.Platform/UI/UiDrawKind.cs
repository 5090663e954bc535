/*
 * Tells whether a draw command's sprite fields or text fields apply.
 */
namespace Quenmoor.Platform.UI;

public enum UiDrawKind { Quad, Text }
