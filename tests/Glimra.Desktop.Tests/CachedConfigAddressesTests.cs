/*
 * Stores one cached configuration text, moves the services from port 5080 to 6000 and compares the
 * whole text afterwards.
 */
using Glimra.Desktop.App;
using Glimra.Engine.Storage;

namespace Glimra.Desktop.Tests;

/// <summary>Only the embedded services' old origin moves in the cached configuration; every other address stays as fetched.</summary>
public sealed class CachedConfigAddressesTests
{
    private const string kKey = "@CORVEL_SDK/TUNEKIT/FC";

    [Theory]
    [InlineData("""{"u":"http://127.0.0.1:5080/pictures/1.png"}""", """{"u":"http://127.0.0.1:6000/pictures/1.png"}""")]
    [InlineData("""{"u":"http://localhost:5080/logo.png?x=1"}""", """{"u":"http://127.0.0.1:6000/logo.png?x=1"}""")]
    [InlineData("""{"u":"http://[::1]:5080"}""", """{"u":"http://127.0.0.1:6000"}""")]
    [InlineData("""{"u":"http://127.0.0.1:50801/pictures/1.png"}""", """{"u":"http://127.0.0.1:50801/pictures/1.png"}""")]
    [InlineData("""{"u":"http://127.0.0.1:7000/pictures/1.png"}""", """{"u":"http://127.0.0.1:7000/pictures/1.png"}""")]
    [InlineData("""{"u":"https://example.com:5080/pictures/1.png"}""", """{"u":"https://example.com:5080/pictures/1.png"}""")]
    public void TheServicesOldOriginMovesToTheNewPortAndNothingElseChanges(string cached, string expected)
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(kKey, cached);

        // Works in place on the preferences, so the result is read back under the same key.
        CachedConfigAddresses.Move(preferences, 5080, 6000);

        Assert.Equal(expected, preferences.GetString(kKey));
    }
}
