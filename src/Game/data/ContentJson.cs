using Pibo.Engine;
using Utils;

namespace Data;

/// <summary>Reading the packaged content's JSON: the tree of <see cref="JsonTree"/>, one damaged entry at a time.</summary>
public static class ContentJson
{
    /// <summary>
    /// The records of an array field, in order, leaving out (and logging) each element that cannot be read,
    /// so one damaged entry does not cost the others; empty when the field is missing or not an array.
    /// </summary>
    public static List<T> Records<T>(object? node, string key, Func<object?, T> conversion, string assetPath)
    {
        var result = new List<T>();
        if (node.parseJsonKey(key) is not List<object?> elements)
        {
            Log.Warning($"DataService: '{assetPath}' has no list \"{key}\"");
            return result;
        }
        for (int i = 0; i < elements.Count; i++)
        {
            try { result.Add(conversion(elements[i])); }
            catch (Exception e) { Log.Warning($"DataService: skipped entry {i} of '{assetPath}': {e.Message}"); }
        }
        return result;
    }
}
