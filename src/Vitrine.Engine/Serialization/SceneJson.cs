/*
 * Words JSON value kinds for scene file errors, giving messages such as "expected a list, found a
 * string"; both booleans share one wording.
 */
using System.Text.Json;

namespace Vitrine.Engine.Serialization;

internal static class SceneJson
{
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => kind.ToString(),
    };
}
