using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Platform;
using Glimra.Services.Storage;

namespace Glimra.Desktop.Platform;

/// <summary>
/// The install's anonymous sign-in to the cloud: signed up once per install, its refresh token
/// kept in the data folder (readable by the user only), the ID token renewed when less than
/// <see cref="RefreshMargin"/> of its life is left, so no request carries an expired one. All of
/// it runs on the main loop and its clock; one sign-in or refresh is in flight at a time.
/// </summary>
public sealed class CloudSignIn
{
    public const string kRefreshTokenFileName = "auth-refresh-token";

    /// <summary>How long before its expiry an ID token is replaced.</summary>
    public static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(5);

    /// <summary>The first wait after a failed sign-in in the background; it doubles up to <see cref="LongestRetry"/>.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);

    public static readonly TimeSpan LongestRetry = TimeSpan.FromMinutes(1);

    private static readonly TimeSpan kTimeout = TimeSpan.FromSeconds(30);

    // Refresh tokens are printable ASCII and, from any service, far shorter than this.
    private const int kLongestRefreshToken = 2048;

    private readonly MainLoop _loop;
    private readonly IdentityToolkitClient _client;
    private readonly string _refreshTokenFile;
    private readonly InstallRebinding? _rebinding;
    private SignedInUser? _user;
    private Task<SignedInUser>? _pending;

    /// <param name="authUrl">The Identity Toolkit address ("https://identitytoolkit.googleapis.com"), or the root of an emulator that serves it.</param>
    /// <param name="dataPath">The folder the refresh token is kept in.</param>
    /// <param name="rebinding">With embedded services: how a new sign-up takes the install's record back.</param>
    public CloudSignIn(MainLoop loop, string authUrl, string apiKey, string dataPath, InstallRebinding? rebinding = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(dataPath);
        _loop = loop;
        _client = new IdentityToolkitClient(SignInAddresses.From(authUrl, apiKey), loop.Clock, kTimeout);
        _refreshTokenFile = Path.Combine(dataPath, kRefreshTokenFileName);
        _rebinding = rebinding;
    }

    /// <summary>The signed-in user's id; null until signed in.</summary>
    public string? UserId => _user?.UserId;

    /// <summary>
    /// An ID token with more than <see cref="RefreshMargin"/> to live: the one at hand, or a new one
    /// from the refresh token, or from a new sign-up when the install has none (or it was refused).
    /// </summary>
    /// <exception cref="CloudRequestException">The sign-in service could not be reached or refused.</exception>
    public Task<string> IdToken()
    {
        if (_user is { } user && _loop.Clock.GetUtcNow() + RefreshMargin < user.ExpiresAt)
            return Task.FromResult(user.IdToken);
        return TokenOf(_pending is { IsCompleted: false } pending ? pending : _pending = Renew());
    }

    /// <summary>The services refused this ID token: the next <see cref="IdToken"/> gets another.</summary>
    public void Reject(string idToken)
    {
        if (_user?.IdToken == idToken)
            _user = _user with { ExpiresAt = DateTimeOffset.MinValue };
    }

    /// <summary>
    /// Signs in without anyone waiting: tried at once, then again after waits that double from
    /// <see cref="FirstRetry"/> to <see cref="LongestRetry"/>, until it succeeds or <paramref name="stop"/> is set.
    /// </summary>
    public async Task SignInInBackground(CancellationToken stop)
    {
        var wait = FirstRetry;
        while (true)
        {
            try
            {
                await IdToken();
                Log.Info("Signed in to the cloud");
                return;
            }
            catch (CloudRequestException e)
            {
                Log.Warning($"Cloud sign-in failed ({e.Message}); trying again in {wait.TotalSeconds:0} s");
            }

            await _loop.Delay(wait, stop);
            wait = wait * 2 < LongestRetry ? wait * 2 : LongestRetry;
        }
    }

    private static async Task<string> TokenOf(Task<SignedInUser> user) => (await user).IdToken;

    private async Task<SignedInUser> Renew()
    {
        var refreshToken = _user?.RefreshToken ?? StoredRefreshToken();
        var user = refreshToken is null ? null : await _client.Refresh(refreshToken);
        if (user is null)
        {
            if (refreshToken is not null)
                Log.Warning("The stored cloud sign-in was refused; signing in as a new user");
            user = await _client.SignUp();
            // Before the new sign-in is kept: should this fail, the next try signs up and asks again.
            if (_rebinding is not null)
                await _rebinding.Rebind(user.IdToken);
        }

        if (user.RefreshToken != refreshToken)
        {
            try
            {
                if (SecretFile.Write(_refreshTokenFile, user.RefreshToken) is { } aside)
                    Log.Warning($"A folder stood where {kRefreshTokenFileName} belongs; moved it to {aside} and signed in as a new user");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Signed in for this run all the same; the next start signs in as a new user.
                Log.Warning($"The cloud sign-in could not be kept in {kRefreshTokenFileName}: {e.Message}");
            }
        }

        _user = user;
        return user;
    }

    /// <summary>The refresh token of the file; null when there is none, or what is there cannot be one (zeroed, binary, huge).</summary>
    private string? StoredRefreshToken()
    {
        var stored = SecretFile.TryRead(_refreshTokenFile);
        if (stored is null ? !File.Exists(_refreshTokenFile) : stored.Length <= kLongestRefreshToken && stored.All(c => c is > ' ' and <= '~'))
            return stored;
        Log.Warning($"The stored cloud sign-in in {kRefreshTokenFileName} is damaged; signing in as a new user");
        return null;
    }
}
