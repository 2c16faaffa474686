using Pibo.Engine;

namespace Pibo.Sdks.GamesServices;

/// <summary>
/// The saved games on disk: one file per saved game in the "cloud" folder of the data folder, each
/// replaced atomically. A file that cannot be read is moved aside, never written over.
/// </summary>
internal static class SavedGameStore
{
    public const string FolderName = "cloud";
    public const string Extension = ".savedgame";
    private const int MaxNameLength = 100;

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    public static string PathOf(string name) => Path.Combine(Folder, name + Extension);

    /// <summary>Names as the service accepts them: 1 to 100 of letters, digits and "-._~", which are also safe as file names.</summary>
    public static bool IsValidName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name is "." or "..") return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~')) return false;
        return true;
    }

    /// <summary>
    /// The stored saved game, or null when there is none or its file was unreadable and has been moved aside.
    /// Throws when an unreadable file could not be moved aside, so nothing writes over it.
    /// </summary>
    public static StoredSavedGame? Load(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) return null;
        Exception failure;
        try
        {
            var root = JsonText.Parse(File.ReadAllText(path));
            if (root is JsonMap o)
            {
                var game = StoredSavedGame.Read(o);
                game.Name = name;
                return game;
            }
            failure = new InvalidDataException(JsonText.IsNull(root) ? "the file holds no saved game" : "the file is not a JSON object");
        }
        catch (Exception e)
        {
            failure = e;
        }
        MoveAside(path, failure);
        return null;
    }

    public static void Save(StoredSavedGame game) =>
        AtomicFile.WriteAllText(PathOf(game.Name), JsonText.Write(game.ToJson(), indented: true));

    public static void Delete(string name) => File.Delete(PathOf(name));

    /// <summary>Every readable saved game, by name in ordinal order.</summary>
    public static List<StoredSavedGame> LoadAll()
    {
        var games = new List<StoredSavedGame>();
        if (!Directory.Exists(Folder)) return games;
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(Folder))
        {
            var file = Path.GetFileName(path);
            if (file.EndsWith(Extension, StringComparison.Ordinal)) names.Add(file[..^Extension.Length]);
        }
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            try
            {
                if (Load(name) is { } game) games.Add(game);
            }
            catch (IOException) { /* left in place and out of the list; the failure is logged */ }
        }
        return games;
    }

    private static void MoveAside(string path, Exception failure) =>
        StandInFiles.MoveAside(path, failure, "Games services: saved game " + Path.GetFileName(path));
}
