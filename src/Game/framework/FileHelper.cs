using Pibo.Engine;

namespace Utils;

/// <summary>Paths in the persistent data folder, and writing downloaded bytes there.</summary>
public static class FileHelper
{
    public static string GetWritablePath(string relativeFilePath) =>
        Application.persistentDataPath + Path.DirectorySeparatorChar + relativeFilePath;

    /// <summary>
    /// Writes the bytes as the whole file, creating missing folders; returns the full path, or null for an
    /// empty path. File-system errors reach the caller.
    /// </summary>
    public static string? SaveFile(byte[] bytes, string? filePath, bool isAbsolutePath)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        ArgumentNullException.ThrowIfNull(bytes);
        var fullPath = isAbsolutePath ? filePath : GetWritablePath(filePath);
        AtomicFile.WriteAllBytes(fullPath, bytes);
        return fullPath;
    }
}
