using System.Globalization;
using Glimra.Engine.Device;

namespace CorvelSdk;

/// <summary>The device locale's language (lower case) and country (as the platform gives it, upper case).</summary>
internal sealed class LocalePropsProvider
{
    private readonly IDeviceInfo _deviceInfo;
    private string _localeCode = "";
    private string _countryCode = "";

    public LocalePropsProvider(IDeviceInfo deviceInfo) => _deviceInfo = deviceInfo;

    public string LocaleCode => _localeCode;

    public string CountryCode => _countryCode;

    public void CollectProps()
    {
        var culture = _deviceInfo.Locale;
        if (culture.Name.Length == 0)
            return; // the invariant culture has neither language nor country
        _localeCode = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        _countryCode = CountryOf(culture);
    }

    private static string CountryOf(CultureInfo culture)
    {
        if (culture.IsNeutralCulture)
            return "";
        try
        {
            return new RegionInfo(culture.Name).TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            return "";
        }
    }
}
