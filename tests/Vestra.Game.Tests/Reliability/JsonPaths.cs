/*
 * Turns a path into steps of a member name and an optional list index, and walks a JsonNode tree
 * along them. Steps does the parsing for Get and Set, while Remove splits off the last name and
 * finds its parent through Get. Set and Remove change the tree they are given.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Vestra.Game.Tests.Reliability;

/// <summary>Paths like "orders[0].quantity" into a document tree: the members to list, read, set and remove.</summary>
public static class JsonPaths
{
    /// <summary>Every root member, and every member of the root's records (the first element of each list of records).</summary>
    public static IEnumerable<string> MemberPaths(JsonObject root)
    {
        foreach (var (name, value) in root)
        {
            yield return name;
            // An empty list, or one whose first element is not an object, has no members to list,
            // so only its name is returned.
            var record = value switch
            {
                JsonObject o => o,
                JsonArray { Count: > 0 } a when a[0] is JsonObject o => o,
                _ => null,
            };
            if (record is null) continue;
            var prefix = value is JsonArray ? name + "[0]" : name;
            foreach (var (member, _) in record) yield return prefix + "." + member;
        }
    }

    public static JsonNode? Get(JsonNode root, string path)
    {
        var node = root;
        foreach (var (name, index) in Steps(path))
        {
            // A missing last member gives null, but a step through a missing one throws.
            node = node![name];
            if (index is int i) node = node![i];
        }
        return node;
    }

    public static void Set(JsonObject root, string path, JsonNode? value)
    {
        var steps = Steps(path).ToList();
        JsonNode parent = root;
        // Stops one step early, since a value can only be replaced through its parent. A last step
        // without an index may add a new member; with one, the element must exist.
        for (var s = 0; s < steps.Count - 1; s++)
        {
            parent = parent[steps[s].Name]!;
            if (steps[s].Index is int i) parent = parent[i]!;
        }
        var (last, lastIndex) = steps[^1];
        if (lastIndex is int li) parent[last]![li] = value;
        else parent[last] = value;
    }

    public static void Remove(JsonObject root, string path)
    {
        // For "orders[0].quantity" the parent is "orders[0]" and the member "quantity". A name
        // that is not there throws, so a misspelt path cannot pass as a removal.
        var dot = path.LastIndexOf('.');
        var parent = dot < 0 ? root : Get(root, path[..dot])!.AsObject();
        if (!parent.Remove(path[(dot + 1)..])) throw new ArgumentException($"no member {path}");
    }

    private static IEnumerable<(string Name, int? Index)> Steps(string path)
    {
        // "orders[0].quantity" gives ("orders", 0), then ("quantity", null).
        foreach (var part in path.Split('.'))
        {
            var bracket = part.IndexOf('[');
            if (bracket < 0) yield return (part, null);
            else yield return (part[..bracket], int.Parse(part[(bracket + 1)..^1], CultureInfo.InvariantCulture));
        }
    }
}
