using Silverback.Platform;

namespace Silverback;

/// <summary>Phone or tablet, from the screen's pixel size and density.</summary>
public static class DeviceTypeChecker
{
    /// <summary>The device type of the running world's screen.</summary>
    public static ENUM_Device_Type GetDeviceType()
    {
        World world = World.Current ?? throw new InvalidOperationException("no running world");
        DeviceInfo device = world.GetSystem<DeviceInfo>();
        return GetDeviceType(device.ScreenWidth, device.ScreenHeight, device.Dpi);
    }

    /// <summary>
    /// A phone when the diagonal is 6.5 inches or less or the aspect (longer side over shorter, whole-number
    /// division) is above 1; otherwise a tablet.
    /// </summary>
    public static ENUM_Device_Type GetDeviceType(int width, int height, float dpi)
    {
        int longer = Math.Max(width, height), shorter = Math.Max(1, Math.Min(width, height));
        int aspect = longer / shorter;
        double w = width / (double)dpi, h = height / (double)dpi;
        double diagonal = Math.Sqrt(w * w + h * h);
        return diagonal <= 6.5 || aspect > 1 ? ENUM_Device_Type.Phone : ENUM_Device_Type.Tablet;
    }

    public static bool IsTablet() => GetDeviceType() == ENUM_Device_Type.Tablet;
}
