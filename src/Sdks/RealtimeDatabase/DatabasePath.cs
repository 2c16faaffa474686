namespace Pibo.Sdks.RealtimeDatabase;

/// <summary>The rules for child names: not empty, and none of ".", "#", "$", "[", "]", "/" or a control character.</summary>
public static class DatabasePath
{
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var c in name)
            if (c is '.' or '#' or '$' or '[' or ']' or '/' || char.IsControl(c)) return false;
        return true;
    }

    public static void CheckName(string name)
    {
        if (!IsValidName(name)) throw new DatabaseException("Invalid child name: a name may not be empty or hold . # $ [ ] / or a control character.");
    }

    /// <summary>A path of names joined by "/", each checked.</summary>
    public static string[] Split(string path)
    {
        var names = path.Split('/');
        foreach (var name in names) CheckName(name);
        return names;
    }
}
