/*
 * Turns the JSON of a variant report into a typed record, or into the reason it was refused. Read
 * checks the root, then the three optional identifiers, then each entry of the list, and stops at
 * the first problem, so a report is taken whole or not at all. The two helpers do the field checks
 * without throwing on a wrong kind.
 */
using System.Text.Json;

namespace Glimra.Services.Config;

/// <summary>The body of <c>POST /experiment-variant</c>, read and checked.</summary>
internal sealed record VariantReportBody(string? Idfa, string? Idfv, string? Idfm, IReadOnlyList<(int ExperimentId, int VariantId)> Variants)
{
    /// <summary>The report, or null with the reason in <paramref name="error"/>.</summary>
    public static VariantReportBody? Read(JsonElement root, out string? error)
    {
        // Stays null on success; each path that returns null sets it first.
        error = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = "the variant report must be a JSON object";
            return null;
        }
        // The || chain stops at the first identifier that fails, so the message it put in error is
        // the one returned.
        if (!OptionalText(root, "idfa", out var idfa, ref error) ||
            !OptionalText(root, "idfv", out var idfv, ref error) ||
            !OptionalText(root, "idfm", out var idfm, ref error))
            return null;
        // The list is required, but an empty one passes and gives a report without assignments.
        if (!root.TryGetProperty("variants", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            error = "\"variants\" must be an array of {\"experiment_id\", \"variant_id\"} objects";
            return null;
        }
        var variants = new List<(int, int)>();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The object test must come first, since TryGetProperty throws on other kinds.
            if (item.ValueKind != JsonValueKind.Object ||
                !TryInteger(item, "experiment_id", out var experimentId) ||
                !TryInteger(item, "variant_id", out var variantId))
            {
                error = $"variants[{index}] must hold the 32-bit integers \"experiment_id\" and \"variant_id\"";
                return null;
            }
            if (variantId == 0)
            {
                error = $"variants[{index}].variant_id must not be 0 (0 means no variant)";
                return null;
            }
            variants.Add((experimentId, variantId));
            index++;
        }
        return new VariantReportBody(idfa, idfv, idfm, variants);
    }

    /// <summary>
    /// An absent key and a JSON null both succeed with text left null; an empty string is kept as
    /// it is.
    /// </summary>
    private static bool OptionalText(JsonElement root, string name, out string? text, ref string? error)
    {
        text = null;
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
            return true;
        if (value.ValueKind == JsonValueKind.String)
        {
            text = value.GetString();
            return true;
        }
        error = $"\"{name}\" must be text or null";
        return false;
    }

    private static bool TryInteger(JsonElement owner, string name, out int value)
    {
        value = 0;
        // TryGetInt32 throws if the element is not a number, hence the kind test before it. It
        // returns false for 1.5 or 5000000000.
        return owner.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value);
    }
}
