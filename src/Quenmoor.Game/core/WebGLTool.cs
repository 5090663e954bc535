/*
 * Answers the mobile check with a constant false, whatever the device.
 */
namespace QuenmoorEngine;

public static class WebGLTool
{
    public static bool isMobile() => false;
}
