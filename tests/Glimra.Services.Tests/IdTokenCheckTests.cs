using System.Net;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Glimra.Services.Tests;

/// <summary>
/// ID tokens signed with the services' own key (as someone holding the key file would) that are
/// still refused: too long a life, issued in the future or at no time, an unknown critical header,
/// a user never signed up. The same forge with sound claims is accepted, so each refusal is the claim's.
/// </summary>
public sealed class IdTokenCheckTests
{
    public static TheoryData<string, bool> Forgeries => new()
    {
        { "sound", true },
        { "living 100 years", false },
        { "issued in the future", false },
        { "issued at no time", false },
        { "with an unknown crit header", false },
        { "of a user never signed up", false },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task ATokenSignedWithTheKeyIsAcceptedOnlyWithSoundClaims(string forgery, bool accepted)
    {
        await using var studio = await StudioTestHost.Start();
        var key = Convert.FromBase64String(File.ReadAllText(Path.Combine(studio.Directory.Path, "auth-signing-key")).Trim());
        var now = DateTime.UtcNow;
        var user = forgery == "of a user never signed up" ? "never-signed-up-user-id-0000" : studio.User.UserId;
        var claims = new Dictionary<string, object> { ["sub"] = user, ["user_id"] = user };
        var descriptor = new SecurityTokenDescriptor
        {
            Issuer = "https://securetoken.google.com/glimra-studio",
            Audience = "glimra-studio",
            IssuedAt = forgery switch
            {
                "issued in the future" => now.AddMinutes(30),
                "issued at no time" => null,
                _ => now,
            },
            Expires = forgery == "living 100 years" ? now.AddYears(100) : now.AddMinutes(50),
            Claims = claims,
            SigningCredentials = new SigningCredentials(new SymmetricSecurityKey(key), SecurityAlgorithms.HmacSha256),
        };
        if (forgery == "with an unknown crit header")
            descriptor.AdditionalHeaderClaims = new Dictionary<string, object> { ["crit"] = new[] { "glimra-ext" }, ["glimra-ext"] = 1 };
        var token = new JsonWebTokenHandler { SetDefaultTimesOnTokenCreation = false }.CreateToken(descriptor);

        using var response = await studio.Anonymous.GetAsync($"rtdb/users/{studio.User.UserId}.json?auth={token}");

        Assert.Equal(accepted ? HttpStatusCode.OK : HttpStatusCode.Unauthorized, response.StatusCode);
    }
}
