/*
 * Builds the save paths under the platform's persistent data folder on each read; the current and
 * previous game-data names differ only in their last digit.
 */
using Pibo.Engine;

public static partial class C
{
    public static class FilePaths
    {
        public static string Profile => Application.persistentDataPath + "/2186386123812638111122234";
        public static string GameData => Application.persistentDataPath + "/2286386123812638111122235";
        public static string PreviousVersionGameData => Application.persistentDataPath + "/2286386123812638111122234";
    }
}
