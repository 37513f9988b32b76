/*
 * Builds the audiences that tests evaluate conditions and experiments against, starting from a
 * fixed phone profile so that a test states only what it cares about.
 */
using CorvelSdk;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>A phone's thirteen device properties plus whatever user properties and counters a test sets.</summary>
public static class TestAudience
{
    public static Dictionary<string, object?> PhoneDevice() => new()
    {
        ["app_version"] = "2.4.1",
        ["device_type"] = "phone",
        ["device_vendor"] = "Acme",
        ["os"] = "android",
        ["os_version"] = "13",
        ["idfa"] = "",
        ["idfv"] = "device-1",
        ["idfm"] = "0f8fad5b-d9cb-469f-a165-70867728950e",
        ["afid"] = "",
        ["device_country"] = "US",
        ["device_locale"] = "en",
        ["geo_city"] = null,
        ["geo_country"] = null,
    };

    /// <summary>
    /// An omitted argument falls back to the phone profile or to an empty dictionary; a device that
    /// is passed replaces the whole profile and is not merged into it.
    /// </summary>
    public static AudienceProps Of(Dictionary<string, object?>? user = null, Dictionary<string, int>? counters = null, Dictionary<string, object?>? device = null) =>
        new(device ?? PhoneDevice(), user ?? [], counters ?? []);
}
