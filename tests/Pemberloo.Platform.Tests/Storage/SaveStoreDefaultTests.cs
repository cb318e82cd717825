/*
 * Checks where the default save file lives and what happens when the static SaveStore.Default is
 * swapped. Path resolution is tested through a lookup function, so no real environment variable is
 * touched. The swap test goes from a file store to a memory store and then reopens the file, since
 * that state is shared by the whole process.
 */
using Pemberloo.Platform.Storage;

namespace Pemberloo.Platform.Tests.Storage;

/// <summary>Tests that replace <see cref="SaveStore.Default"/> run alone, never beside another test using it.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DefaultSaveStoreCollection
{
    public const string Name = "SaveStore.Default";
}

[Collection(DefaultSaveStoreCollection.Name)]
public class SaveStoreDefaultTests
{
    /// <summary>
    /// Each row holds XDG_DATA_HOME, HOME and the expected path. Null and empty both fall back to
    /// .local/share under HOME.
    /// </summary>
    public static TheoryData<string?, string, string> Locations => new()
    {
        { "/data/home", "/home/ada", "/data/home/pemberloo/save.db" },
        { null, "/home/ada", "/home/ada/.local/share/pemberloo/save.db" },
        { "", "/home/ada", "/home/ada/.local/share/pemberloo/save.db" },
        // A relative XDG_DATA_HOME is invalid and ignored.
        { "relative/data", "/home/ada", "/home/ada/.local/share/pemberloo/save.db" },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void Default_file_follows_xdg_data_home(string? dataHome, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["HOME"] = home };
        Assert.Equal(expected, SaveStore.ResolveDefaultPath(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void UseFile_and_UseMemory_replace_the_default_and_close_the_previous_one()
    {
        using var folder = new TempFolder();
        var path = folder.File("save.db");
        try
        {
            var fileStore = SaveStore.UseFile(path);
            Assert.Same(fileStore, SaveStore.Default);
            Assert.Equal(folder.Path, SaveStore.DataFolder);
            SaveStore.Default.Save("gems", 3);

            var dataFolder = folder.File("data");
            var memory = SaveStore.UseMemory(dataFolder);
            Assert.Same(memory, SaveStore.Default);
            Assert.True(SaveStore.Default.IsInMemory);
            Assert.False(SaveStore.Default.KeyExists("gems"));
            Assert.Equal(dataFolder, SaveStore.DataFolder);
            Assert.True(Directory.Exists(dataFolder));
            // Switching the default disposes the store it replaces, so a reference kept from
            // before stops working.
            Assert.Throws<ObjectDisposedException>(() => fileStore.KeyExists("gems"));

            using var reopened = SaveStore.Open(path);
            Assert.Equal(3, reopened.Load<int>("gems"));
        }
        finally
        {
            // Runs before the temporary folder is deleted, so the default never keeps pointing
            // into a folder that is gone, even after a failed assertion.
            SaveStore.UseMemory(Path.Combine(Path.GetTempPath(), "pemberloo-save-tests", "default-data"));
        }
    }
}
