using System.Text;
using Glimra.Testing;

namespace Glimra.Tests.Faults;

/// <summary>Answers of a broken peer or a proxy in the way, by name.</summary>
public static class Garbage
{
    public static TheoryData<string> Kinds => ["html", "truncated", "cut off", "500", "wrong object"];

    /// <summary>The kinds a collector request fails on: any JSON object with a good status is an acceptance.</summary>
    public static TheoryData<string> Refusals => ["html", "truncated", "cut off", "500"];

    /// <param name="good">The peer's proper answer, which a truncated answer is half of.</param>
    public static LoopbackResponse Of(string kind, string good) => kind switch
    {
        "html" => new LoopbackResponse
        {
            ContentType = "text/html",
            Body = Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body><h1>502 Bad Gateway</h1></body></html>"),
        },
        "truncated" => LoopbackResponse.Json(good[..(good.Length / 2)]),
        "cut off" => LoopbackResponse.Json(good) with { Fault = LoopbackFault.DropMidBody },
        "500" => LoopbackResponse.Json("""{"error":"internal"}""", 500),
        "wrong object" => LoopbackResponse.Json("""{"status":"maintenance","retry_after":30}"""),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
