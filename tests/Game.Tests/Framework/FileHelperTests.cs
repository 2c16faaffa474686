/*
 * Checks where FileHelper.SaveFile writes, what it returns and how it fails, using real files in
 * the engine's data folder. The last argument tells whether the path is absolute; with false it is
 * placed under DataPath, so each test creates its engine first.
 */
using Pibo.Engine.Testing;
using Utils;
using Xunit;

namespace Pibo.Game.Tests.Framework;

public class FileHelperTests
{
    [Fact]
    public void A_relative_path_is_written_under_the_data_folder_creating_its_folders()
    {
        using var engine = new HeadlessEngine();
        var bytes = new byte[] { 1, 2, 3 };

        var written = FileHelper.SaveFile(bytes, "AssetBundles/Android/" + "scene_gacha", false);

        // Only the joint uses the platform's separator; slashes inside the relative path stay as
        // given.
        var expected = engine.DataPath + Path.DirectorySeparatorChar + "AssetBundles/Android/scene_gacha";
        Assert.Equal(expected, written);
        Assert.Equal(expected, FileHelper.GetWritablePath("AssetBundles/Android/scene_gacha"));
        Assert.Equal(bytes, File.ReadAllBytes(expected));
    }

    [Fact]
    public void An_absolute_path_is_used_as_it_is_and_an_existing_file_is_replaced_whole()
    {
        using var engine = new HeadlessEngine();
        var path = Path.Combine(engine.DataPath, "bundles", "a.bin");
        FileHelper.SaveFile(new byte[] { 9, 9, 9, 9, 9 }, path, true);

        // One byte replaces five, so a leftover 9 would show that the old content was not cut off.
        Assert.Equal(path, FileHelper.SaveFile(new byte[] { 4 }, path, true));

        Assert.Equal(new byte[] { 4 }, File.ReadAllBytes(path));
        // Nothing but the target is in the folder, so no temporary file stays behind.
        Assert.Equal(new[] { path }, Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_path_writes_nothing(string? path)
    {
        using var engine = new HeadlessEngine();
        Assert.Null(FileHelper.SaveFile(new byte[] { 1 }, path, false));
        Assert.Empty(Directory.EnumerateFileSystemEntries(engine.DataPath));
    }

    [Fact]
    public void File_system_errors_reach_the_caller()
    {
        using var engine = new HeadlessEngine();
        // A file named "blocked" prevents the creation of a folder with that name.
        File.WriteAllText(Path.Combine(engine.DataPath, "blocked"), "a file where a folder should be");
        Assert.ThrowsAny<IOException>(() => FileHelper.SaveFile(new byte[] { 1 }, "blocked/b.bin", false));
    }
}
