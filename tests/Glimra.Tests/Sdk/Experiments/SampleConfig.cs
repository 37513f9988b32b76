/*
 * Offers one sample configuration as text, as an editable tree and, through At, by path, so a test
 * can change a single spot and parse the result.
 */
using System.Text.Json.Nodes;

namespace Glimra.Tests.Sdk.Experiments;

/// <summary>A small configuration that uses every object kind and every field of the wire format.</summary>
public static class SampleConfig
{
    /// <summary>
    /// The parts refer to each other, so edits must keep them in step: condition_id 10 names the
    /// condition below it, and both variants set the key of the second parameter. Variant 70 has a
    /// null percentage beside 50.5 for variant 71, which leaves it the remaining 49.5. The segment
    /// with "set" carries null values, since that operator reads none.
    /// </summary>
    public const string Json = """
        {
          "remote_config": {
            "parameters": [
              { "id": 1, "key": "bannerEnabled", "value": true, "description": null,
                "conditions": [ { "value": false, "condition_id": 10 } ] },
              { "id": 2, "key": "rateUsCloseButtonDelay", "value": 3, "description": "seconds",
                "conditions": [] }
            ],
            "conditions": [
              { "id": 10, "name": "returning android", "priority": 5,
                "segments": [
                  { "id": 100, "type": "numeric", "value": [2], "option": "session_number", "condition": ">=" },
                  { "id": 101, "type": "string", "value": ["android"], "option": "os", "condition": "=" },
                  { "id": 102, "type": "version", "value": ["2.0"], "option": "app_version", "condition": ">" }
                ],
                "performed_events": [ { "id": 200, "name": "picture_generated", "count": 0, "condition": ">" } ] }
            ]
          },
          "experiments": [
            { "id": 7, "name": "delay test", "description": null, "status": "running", "new_users_only": false,
              "percentage": 100,
              "variants": [
                { "id": 70, "name": "control", "percentage": null,
                  "parameters": [ { "key": "rateUsCloseButtonDelay", "value": null, "use_default_value": true } ] },
                { "id": 71, "name": "long", "percentage": 50.5,
                  "parameters": [ { "key": "rateUsCloseButtonDelay", "value": 9, "use_default_value": false } ] }
              ],
              "segments": [ { "id": 300, "type": "string", "value": null, "option": "geo_city", "condition": "set" } ],
              "performed_events": [] }
          ],
          "served_by": "studio"
        }
        """;

    /// <summary>
    /// Parses the text again on each call, so changes to one tree do not reach another.
    /// </summary>
    public static JsonObject Node() => JsonNode.Parse(Json)!.AsObject();

    /// <summary>The node at a path of property names and array indexes, such as "experiments/0/variants".</summary>
    public static JsonNode At(JsonNode root, string path)
    {
        var node = root;
        // A step that parses as an integer is used as an array index, otherwise as a property
        // name: "remote_config/conditions/0/id" leads to 10. Empty steps are dropped, so an empty
        // path gives the root itself. A property with an all-digit name cannot be reached this
        // way.
        foreach (var step in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = int.TryParse(step, out var index) ? node[index]! : node[step]!;
        return node;
    }
}
