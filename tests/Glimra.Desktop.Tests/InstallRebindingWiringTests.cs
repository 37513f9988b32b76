using System.Net;
using Glimra.Desktop.App;
using Glimra.Desktop.Hosting;
using Glimra.Engine.Storage;

namespace Glimra.Desktop.Tests;

/// <summary>
/// Only embedded services that hold the install's sign-in and records take a re-binding, and only the
/// app gets the token for it: with a sign-in or a database anywhere else (a real cloud project), nothing is wired.
/// </summary>
public sealed class InstallRebindingWiringTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("glimra-rebind-wiring-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    public static TheoryData<string, bool> Settings => new()
    {
        // settings read over the shipped ones, whether the install's records may be re-bound
        { "{}", true },
        { """{"AuthUrl": "https://identitytoolkit.googleapis.com"}""", false },
        { """{"DatabaseUrl": "https://glimra-project.firebaseio.com"}""", false },
        { """{"SdkToken": "a-token-shared-with-services-elsewhere", "ConfigServiceAddress": "http://127.0.0.1:9"}""", false },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public async Task TheEmbeddedServicesTakeARebindingOnlyWhenTheInstallsRecordsAreTheirs(string settings, bool rebinds)
    {
        var file = Path.Combine(_data, "settings.json");
        File.WriteAllText(file, settings);

        var early = await Task.Run(() => EarlyStart.Begin(new DesktopOptions { SettingsFile = file }, new DataDirectory(Path.Combine(_data, "app"))));
        await using var services = await early.Services!;
        early.Preferences.Dispose();
        using var client = new HttpClient { BaseAddress = services.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Post, "owners/rebind") { Content = new StringContent("{}") };
        request.Headers.Authorization = new("Bearer", services.Token);
        using var answer = await client.SendAsync(request);

        Assert.Equal(rebinds ? services.Token : null, early.InstallToken);
        // Wired: the token is taken and the empty body refused; not wired: there is no such route.
        Assert.Equal(rebinds ? HttpStatusCode.UnsupportedMediaType : HttpStatusCode.NotFound, answer.StatusCode);
    }
}
