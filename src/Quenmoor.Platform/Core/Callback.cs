/*
 * Distinct bits that Meta combines into one mask per behaviour class.
 */
namespace Quenmoor.Platform;

internal enum Callback { Update = 1, FixedUpdate = 2, LateUpdate = 4, Gui = 8 }
