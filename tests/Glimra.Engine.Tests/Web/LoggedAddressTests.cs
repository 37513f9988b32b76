/*
 * Checks that LoggedAddress.Of cuts the query and fragment from an absolute address, leaves
 * percent-escapes as written, and gives a fixed phrase for null or non-absolute text, so a token
 * there is not repeated.
 */
using Glimra.Engine.Web;

namespace Glimra.Engine.Tests.Web;

public class LoggedAddressTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080/v0/b/bucket/o/avatars%2Fa.png?alt=media&token=secret-7f3", "http://127.0.0.1:5080/v0/b/bucket/o/avatars%2Fa.png")]
    [InlineData("https://example.org/pictures/3.png#frag", "https://example.org/pictures/3.png")]
    [InlineData("not an address?token=secret-7f3", "(not an absolute address)")]
    [InlineData(null, "(not an absolute address)")]
    public void QueriesNeverReachALogLine(string? url, string expected) => Assert.Equal(expected, LoggedAddress.Of(url));
}
