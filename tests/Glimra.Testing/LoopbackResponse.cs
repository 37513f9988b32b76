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

    /// <summary>
    /// Real time after which a stalled answer (silent, head then silence, trickle) closes the
    /// connection. The client's own time-out is what ends a stall in a test; this backstop is long
    /// enough that a loaded machine, slow to run the frames up to that time-out, does not reach it first.
    /// </summary>
    public TimeSpan StallLimit { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>Real time between two bytes of a trickled body.</summary>
    public TimeSpan TrickleInterval { get; init; } = TimeSpan.FromSeconds(1);

    public static LoopbackResponse Json(string body, int status = 200) =>
        new() { Status = status, Body = Encoding.UTF8.GetBytes(body) };

    public static LoopbackResponse Empty(int status = 200) => new() { Status = status };

    public static LoopbackResponse Drop() => new() { Fault = LoopbackFault.Drop };

    /// <summary>An answer that stalls in the given way; its body is long enough to outlast the stall limit when trickled.</summary>
    public static LoopbackResponse Stalled(LoopbackFault stall) =>
        new() { Fault = stall, Body = Encoding.UTF8.GetBytes("{\"padding\":\"" + new string('x', 180) + "\"}") };

    internal string ReasonPhrase => Reason ?? StandardReason(Status);

    private static string StandardReason(int status) =>
        Enum.IsDefined((HttpStatusCode)status)
            ? WordBoundary().Replace(((HttpStatusCode)status).ToString(), " ")
            : "Unknown";

    [GeneratedRegex("(?<=[a-z])(?=[A-Z])")]
    private static partial Regex WordBoundary();
}
