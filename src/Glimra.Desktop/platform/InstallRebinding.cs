using System.Text.Json;
using Glimra.Engine.Web;

namespace Glimra.Desktop.Platform;

/// <summary>
/// Gives the install's record and files in its embedded services to the user it signed up as when
/// its old sign-in was lost (the refresh token file damaged, or the services' account tables): the
/// services' own per-install bearer token, which only this app holds, proves the install.
/// Made only for embedded services; a real cloud project never sees this request.
/// </summary>
public sealed class InstallRebinding(string servicesAddress, string installToken, Func<string> installId, TimeSpan timeout)
{
    /// <exception cref="Glimra.Platform.CloudRequestException">The services could not be reached or refused.</exception>
    public async Task Rebind(string idToken)
    {
        var request = new WebRequest(servicesAddress.TrimEnd('/') + "/owners/rebind", "POST") { Timeout = timeout };
        request.SetRequestHeader("Authorization", "Bearer " + installToken);
        var body = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteString("install", installId());
            writer.WriteString("idToken", idToken);
            writer.WriteEndObject();
        }
        request.SetUploadData(body.WrittenSpan.ToArray(), "application/json");
        await CloudHttp.Send(request, "taking the install's record back");
    }
}
