/*
 * Answers GetToken with the constructor's token; Refresh only raises TokenReceived and leaves that
 * answer unchanged.
 */
using Glimra.Platform;

namespace Glimra.Fakes;

public sealed class FixedPush(string token = "push-token-0123456789") : IPushMessaging
{
    public event Action<string>? TokenReceived;

    public void Refresh(string newToken) => TokenReceived?.Invoke(newToken);

    public Task<string> GetToken() => Task.FromResult(token);
}
