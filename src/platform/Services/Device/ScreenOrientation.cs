/*
 * Names two screen shapes; DeviceInfo reports a square one as Landscape.
 */
namespace Silverback.Platform;

public enum ScreenOrientation
{
    Landscape,
    Portrait,
}
