using Pibo.Engine.Raylib;

namespace Pibo.Engine.Tests;

/// <summary>The game's own font files, as the window opens them.</summary>
internal static class TestFonts
{
    public static FontLibrary Open()
    {
        var assets = AppOptions.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no assets folder");
        return FontLibrary.Open(Path.Combine(assets, "fonts"));
    }
}
