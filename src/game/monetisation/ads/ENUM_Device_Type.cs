/*
 * DeviceTypeChecker derives phone or tablet from screen size and density; banner sizes depend on
 * it.
 */
namespace Silverback;

public enum ENUM_Device_Type
{
    Tablet = 0,
    Phone = 1,
    Other = 2,
}
