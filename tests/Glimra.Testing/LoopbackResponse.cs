using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Glimra.Testing;

/// <summary>One scripted answer of the <see cref="LoopbackServer"/>.</summary>
public sealed partial record LoopbackResponse
{
    public int Status { get; init; } = 200;

    /// <summary>The reason phrase of the status line; the standard one when null.</summary>
    public string? Reason { get; init; }

    public byte[] Body { get; init; } = [];

    public string ContentType { get; init; } = "application/json";

    /// <summary>Real time to wait before answering.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>When set, the answer waits until this task completes.</summary>
    public Task? Gate { get; init; }

    public LoopbackFault Fault { get; init; }

    public static LoopbackResponse Json(string body, int status = 200) =>
        new() { Status = status, Body = Encoding.UTF8.GetBytes(body) };

    public static LoopbackResponse Empty(int status = 200) => new() { Status = status };

    public static LoopbackResponse Drop() => new() { Fault = LoopbackFault.Drop };

    internal string ReasonPhrase => Reason ?? StandardReason(Status);

    private static string StandardReason(int status) =>
        Enum.IsDefined((HttpStatusCode)status)
            ? WordBoundary().Replace(((HttpStatusCode)status).ToString(), " ")
            : "Unknown";

    [GeneratedRegex("(?<=[a-z])(?=[A-Z])")]
    private static partial Regex WordBoundary();
}
