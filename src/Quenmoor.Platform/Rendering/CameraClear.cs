/*
 * Selects whether Camera.ClearColor returns the shared sky colour or the camera's own.
 */
namespace Quenmoor.Platform.Rendering;

public enum CameraClear
{
    Sky,
    SolidColor,
}
