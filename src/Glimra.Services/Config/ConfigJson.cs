using System.Text.Encodings.Web;
using System.Text.Json;

namespace Glimra.Services.Config;

/// <summary>The JSON settings of the configuration: strict input, compact output that keeps its text readable.</summary>
internal static class ConfigJson
{
    public static readonly JsonDocumentOptions Document = new() { MaxDepth = 64 };

    public static readonly JsonWriterOptions Compact = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };
}
