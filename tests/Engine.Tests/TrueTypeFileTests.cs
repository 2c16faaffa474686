using Pibo.Engine.Raylib;
using Xunit;

namespace Pibo.Engine.Tests;

public class TrueTypeFileTests
{
    private static string Font(string file)
    {
        var assets = AppOptions.FindAssets(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no assets folder");
        return Path.Combine(assets, "fonts", file);
    }

    [Theory]
    [InlineData("DejaVuSans.ttf", "AzЙж€?")]
    [InlineData("DroidSansFallbackFull.ttf", "中文あア")]
    [InlineData("NanumGothic.ttf", "한국어")]
    public void The_kept_tables_still_find_each_script_s_characters(string file, string text)
    {
        // Only the character map and advances are kept of each file; lookups must reach the whole map.
        var font = new TrueTypeFile(Font(file));
        foreach (var c in text)
        {
            Assert.True(font.HasGlyph(c), $"{file} lost U+{(int)c:X4}");
            Assert.InRange(font.AdvanceEm(c), 0.2f, 1.2f);
        }
        Assert.False(font.HasGlyph(0xE000)); // private use: no font here has it
        Assert.Equal(0f, font.AdvanceEm(0xE000));
    }

    [Fact]
    public void A_truncated_file_is_refused_rather_than_read_past_its_end()
    {
        var bytes = File.ReadAllBytes(Font("DejaVuSans.ttf"));
        Assert.ThrowsAny<Exception>(() => new TrueTypeFile(bytes.AsSpan(0, 64).ToArray()));
    }
}
