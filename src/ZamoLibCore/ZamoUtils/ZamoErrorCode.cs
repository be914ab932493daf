using System.Globalization;

namespace ZamoUtils;

/// <summary>The two leading digits of an online-service error code.</summary>
public enum ErrorCodeModule
{
    Unknown = 0,
    Ads = 1,
    CloudSave = 2,
    Auth = 3,
    Game = 9,
}

/// <summary>Nine-digit error codes: two for the module, one for the kind of failure, six for the number.</summary>
public static class ZamoErrorCode
{
    public static int GetErrorCode(ErrorCodeModule module, int middleCode, int errorCode)
    {
        ZamoLog.Log.E(string.Format(CultureInfo.InvariantCulture,
            "ZamoErrorCode.GetErrorCode() called, module: {0}, errorCode: {1}", module, errorCode));
        return FormatErrorCode((int)module, middleCode, errorCode);
    }

    public static int FormatErrorCode(int prefix, int middle, int originalNumber)
    {
        if (originalNumber is < 0 or > 999_999)
        {
            throw new ArgumentException("originalNumber must be 0-999999", nameof(originalNumber));
        }

        if (middle is < 0 or > 9)
        {
            throw new ArgumentException("middle must be 0-9", nameof(middle));
        }

        if (prefix is < 0 or > 99)
        {
            throw new ArgumentException("prefix must be 0-99", nameof(prefix));
        }

        return int.Parse(string.Format(CultureInfo.InvariantCulture, "{0:D2}{1:D1}{2:D6}", prefix, middle,
            originalNumber), CultureInfo.InvariantCulture);
    }
}
