/*
 * Tests the device facts the SDK collects: their order, their sources and what they become when a
 * source is missing or answers badly. Each test sets up the scope's fake device, advertising id
 * source, geo service or stored preferences, initializes the SDK and reads Corvel.DeviceProps.
 * Preparation comes before InitializeCore, except where a test is about a value that changes
 * later.
 */
using System.Globalization;
using CorvelSdk;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

public sealed class DevicePropsTests
{
    [Fact]
    public void ThePropertyDictionaryHoldsTheThirteenFactsInOrder()
    {
        using var sdk = new SdkScope();
        Corvel.SetAppsFlyerIdGetter(() => "af-0042");
        sdk.InitializeCore();

        var props = Corvel.DeviceProps.GetPropsDictionary();

        // Keys and values are compared as sequences, so the order counts too. The install
        // identifier is generated, so its expected value has to be read from DeviceProps itself.
        Assert.Equal(
            ["app_version", "device_type", "device_vendor", "os", "os_version", "idfa", "idfv", "idfm", "afid",
                "device_country", "device_locale", "geo_city", "geo_country"],
            props.Keys);
        Assert.Equal(
            ["2.4.1", "phone", "Framework", "linux", "6.12", "ad-5e2f", "device-7d1c", Corvel.DeviceProps.GetIDFM(), "af-0042",
                "SE", "sv", "Leipzig", "DE"],
            props.Values);
        var geo = Assert.Single(sdk.Geo.Requests);
        Assert.Equal("/json", geo.Target);
        Assert.Equal("application/json", geo.Header("Accept"));
    }

    /// <summary>
    /// Covers a missing city, a country code that is a number and an answer that is not an object.
    /// One bad field does not spoil the other, and both keys stay in the dictionary with null, so
    /// the count remains 13.
    /// </summary>
    [Theory]
    [InlineData("{\"countryCode\":\"FR\"}", null, "FR")]
    [InlineData("{\"city\":\"Lyon\",\"countryCode\":7}", "Lyon", null)]
    [InlineData("[]", null, null)]
    public void GeoFieldsThatAreMissingOrNotTextStayWithoutValue(string answer, string? city, string? country)
    {
        using var sdk = new SdkScope();
        sdk.Geo.DefaultResponse = LoopbackResponse.Json(answer);
        sdk.InitializeCore();

        var props = Corvel.DeviceProps.GetPropsDictionary();

        Assert.Equal(13, props.Count);
        Assert.Equal(city, props["geo_city"]);
        Assert.Equal(country, props["geo_country"]);
    }

    [Fact]
    public void WithoutAGetterOrAnAnswerTheAttributionIdIsEmpty()
    {
        using var sdk = new SdkScope();
        sdk.InitializeCore();
        Assert.Equal("", Corvel.DeviceProps.GetAFID());

        // A getter that returns null gives the same empty text as having no getter. It is set
        // after initialization and still consulted by the next read.
        Corvel.SetAppsFlyerIdGetter(() => null);
        Assert.Equal("", Corvel.DeviceProps.GetAFID());
    }

    [Fact]
    public void TheInstallIdentifierIsMadeOnceAndReadBackOnTheNextRun()
    {
        using var sdk = new SdkScope();
        sdk.InitializeCore();
        var idfm = Corvel.DeviceProps.GetIDFM();

        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", idfm);
        Assert.Equal(idfm, sdk.Preferences.GetString("@CORVEL_SDK/DP_IDS/IDFM"));
        // A second DeviceProps in the same scope plays the next run. It is not handed the
        // identifier, so an equal value means that it was read back from storage and not generated
        // again.
        var nextRun = new DeviceProps(sdk.Device, sdk.AdvertisingIds, sdk.Geo.BaseUrl, new WaitBudget(TimeSpan.FromSeconds(3)));
        sdk.Host.RunUntil(nextRun.Initialize());
        Assert.Equal(idfm, nextRun.GetIDFM());
    }

    [Fact]
    public void AStoredAdvertisingIdentifierIsUsedWithoutAskingThePlatform()
    {
        using var sdk = new SdkScope();
        sdk.Preferences.SetString("@CORVEL_SDK/DP_IDS/IDFA", "stored-ad");

        sdk.InitializeCore();

        Assert.Equal("stored-ad", Corvel.DeviceProps.GetIDFA());
        Assert.Equal(0, sdk.AdvertisingIds.Calls);
    }

    [Theory]
    [InlineData(true, "Advertising identifier is not available: no advertising identifier on this desktop")]
    [InlineData(false, "Advertising identifier is not available")]
    public void WithoutAnAdvertisingIdentifierItStaysEmptyAndIsAskedForAgainOnRead(bool throws, string logged)
    {
        using var sdk = new SdkScope();
        using var log = Log.Capture();
        // The platform can fail in two ways, by throwing or by returning an empty identifier. Both
        // end with the same empty value, and only the throwing case adds its reason to the log.
        if (throws)
            sdk.AdvertisingIds.Failure = new NotSupportedException("no advertising identifier on this desktop");
        else
            sdk.AdvertisingIds.Identifier = "";

        sdk.InitializeCore();

        // This read has to come before the count below: initialization asks the platform once, and
        // the read asks a second time.
        Assert.Equal("", Corvel.DeviceProps.GetIDFA());
        Assert.True(log.Contains(LogLevel.Information, logged));
        Assert.Equal(2, sdk.AdvertisingIds.Calls);
        // The empty result does not end up in storage as an identifier, so later reads are free to
        // ask again.
        Assert.Equal("", sdk.Preferences.GetString("@CORVEL_SDK/DP_IDS/IDFA"));
    }

    [Fact]
    public void AnAdvertisingIdentifierThatArrivesLaterIsSeenOnTheNextRead()
    {
        using var sdk = new SdkScope();
        sdk.AdvertisingIds.Identifier = "";
        sdk.InitializeCore();

        sdk.AdvertisingIds.Identifier = "late-ad";

        // The first read still returns the old empty value but asks the platform again; the second
        // read returns what that brought.
        Assert.Equal("", Corvel.DeviceProps.GetIDFA());
        Assert.Equal("late-ad", Corvel.DeviceProps.GetIDFA());
    }

    /// <summary>
    /// The first two rows are one screen in both orientations. The 800 x 1280 screen at 120 dpi
    /// measures about 12.6 inches across and still counts as a phone, because its longer side is
    /// not 800. A density of 0 gives no size in inches, and the result is a phone.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 120, "tablet")] // 4 x 6.7 inches: a 7.8-inch diagonal
    [InlineData(800, 480, 120, "tablet")]
    [InlineData(480, 800, 240, "phone")] // a 3.9-inch diagonal
    [InlineData(800, 1280, 120, "phone")] // only a longer side of 800 is measured
    [InlineData(480, 800, 0, "phone")]
    public void DeviceTypeMeasuresScreensWithALongerSideOf800Pixels(int width, int height, float dpi, string type)
    {
        using var sdk = new SdkScope();
        sdk.Device.ScreenWidth = width;
        sdk.Device.ScreenHeight = height;
        sdk.Device.Dpi = dpi;

        sdk.InitializeCore();

        Assert.Equal(type, Corvel.DeviceProps.GetDeviceType());
    }

    /// <summary>
    /// The culture "de" names a language without a region, so its country code is empty text, not
    /// null.
    /// </summary>
    [Theory]
    [InlineData("en-US", "en", "US")]
    [InlineData("de", "de", "")]
    [InlineData("", "", "")]
    public void LocaleGivesLowerCaseLanguageAndTheCountryCode(string culture, string locale, string country)
    {
        using var sdk = new SdkScope();
        sdk.Device.Locale = CultureInfo.GetCultureInfo(culture);

        sdk.InitializeCore();

        Assert.Equal(locale, Corvel.DeviceProps.GetDeviceLocaleCode());
        Assert.Equal(country, Corvel.DeviceProps.GetDeviceCountryCode());
    }

    /// <summary>
    /// Together with the linux value in ThePropertyDictionaryHoldsTheThirteenFactsInOrder, this
    /// shows that the name the device reports is passed on unchanged.
    /// </summary>
    [Theory]
    [InlineData("windows")]
    [InlineData("macos")]
    public void TheOsIsTheOneTheDesktopRunsOn(string os)
    {
        using var sdk = new SdkScope();
        sdk.Device.OperatingSystem = os;

        sdk.InitializeCore();

        Assert.Equal(os, Corvel.DeviceProps.GetOS());
    }
}
