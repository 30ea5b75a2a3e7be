/*
 * Checks how ResourceStore turns a name into text: which source wins, which spellings count as the
 * same name, and which names are refused. The constructor points the static Root at an empty temp
 * folder and clears registrations before each test, and Dispose undoes this. Tests lay out files
 * with Write or add text with Register, then read back through LoadText and Exists, which have to
 * agree. A refusal shows as null or false plus a captured warning, not as an exception.
 */
using System.Text;

namespace Pellmora.Engine.Tests.Services;

/// <summary>The store is static: these tests point it at a folder of their own and put it back afterwards.</summary>
public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the Root from before the
    /// test replaced it.
    /// </summary>
    private readonly string _rootBefore = ResourceStore.Root;
    private readonly TempFolder _folder = new();
    private readonly string _root;

    public ResourceStoreTests()
    {
        // One level below the temp folder, so a name starting with ../ lands in a place where a
        // test can put a real file.
        _root = _folder.File("Content");
        Directory.CreateDirectory(_root);
        ResourceStore.Root = _root;
        ResourceStore.ClearRegistered();
    }

    public void Dispose()
    {
        ResourceStore.ClearRegistered();
        ResourceStore.Root = _rootBefore;
        _folder.Dispose();
    }

    private void Write(string relative, string text, bool bom = false)
    {
        var path = Path.Combine(_root, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(bom));
    }

    [Fact]
    public void The_root_is_the_content_folder_beside_the_game_by_default()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content"), _rootBefore);
    }

    [Theory]
    [InlineData(true, true, true, "json")]
    [InlineData(true, false, true, "json")]
    [InlineData(false, true, true, "txt")]
    [InlineData(false, false, true, "exact")]
    [InlineData(true, true, false, "json")]
    [InlineData(false, false, false, null)]
    public void A_name_is_looked_up_as_json_then_txt_then_as_it_is(bool json, bool txt, bool exact, string? expected)
    {
        // Each file holds the name of its own kind, so the returned text tells which candidate
        // won: with txt and exact present but no json, the answer is "txt".
        if (json) Write("Levels/12_1.json", "json");
        if (txt) Write("Levels/12_1.txt", "txt");
        if (exact) Write("Levels/12_1", "exact");

        Assert.Equal(expected, ResourceStore.LoadText("Levels/12_1"));
        Assert.Equal(expected is not null, ResourceStore.Exists("Levels/12_1"));
    }

    [Fact]
    public void A_name_with_its_extension_finds_that_file()
    {
        Write("Tables/deals.txt", "deals");
        Assert.Equal("deals", ResourceStore.LoadText("Tables/deals.txt"));
    }

    [Fact]
    public void Registered_resources_come_before_files()
    {
        Write("Levels/1.json", "from disk");
        Write("Levels/2.json", "from disk too");

        ResourceStore.Register("Levels/1", "registered");
        // Registered as .txt while the disk has Levels/2.json. The registered text still wins, so
        // json before txt orders candidates only within one source.
        ResourceStore.Register("Levels/2.txt", "registered as txt");
        ResourceStore.Register("Levels/3.json", "only registered");

        Assert.Equal("registered", ResourceStore.LoadText("Levels/1"));
        Assert.Equal("registered as txt", ResourceStore.LoadText("Levels/2"));
        Assert.Equal("only registered", ResourceStore.LoadText("Levels/3"));
        Assert.True(ResourceStore.Exists("Levels/3"));

        Assert.True(ResourceStore.Unregister("Levels/1"));
        Assert.Equal("from disk", ResourceStore.LoadText("Levels/1"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_reads_the_same_with_or_without_a_byte_order_mark(bool bom)
    {
        Write("Texts/greeting.txt", "Grüß dich, 王", bom);
        // This mark is part of the string itself, so no file decoding can strip it.
        ResourceStore.Register("Texts/registered", "\uFEFFmarked");

        Assert.Equal("Grüß dich, 王", ResourceStore.LoadText("Texts/greeting"));
        Assert.Equal("marked", ResourceStore.LoadText("Texts/registered"));
    }

    [Theory]
    [InlineData("Levels\\12_1")]
    [InlineData("./Levels//12_1")]
    [InlineData("Levels/./12_1/")]
    public void Names_written_another_way_mean_the_same_resource(string name)
    {
        Write("Levels/12_1.json", "level");
        Assert.Equal("level", ResourceStore.LoadText(name));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("Levels/..")]
    [InlineData("/secret")]
    [InlineData("C:secret")]
    public void A_name_that_would_leave_the_root_is_refused(string name)
    {
        using var log = new LogCapture();
        // With .json added, ../secret would reach this real file, so a null result means refusal
        // and not just a missing file.
        File.WriteAllText(_folder.File("secret.json"), "outside the content folder");
        // Would be found if Levels/.. were trimmed to Levels instead of being refused.
        Write("Levels.json", "inside");

        Assert.Null(ResourceStore.LoadText(name));
        Assert.False(ResourceStore.Exists(name));
        ResourceStore.Register(name, "sneaky");
        // One warning each from LoadText, Exists and Register.
        Assert.Equal(3, log.Warnings(name).Count);
    }

    [Fact]
    public void A_rooted_path_to_a_real_file_is_refused()
    {
        using var log = new LogCapture();
        Write("Levels/1.json", "level");
        // Leaves off .json, as a normal name may, so only the rooted form stands between this name
        // and the file.
        var absolute = Path.Combine(_root, "Levels", "1");

        Assert.Null(ResourceStore.LoadText(absolute));
        Assert.Single(log.Warnings("rooted"), w => w.Contains(absolute));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void No_name_finds_nothing(string? name)
    {
        using var log = new LogCapture();
        Assert.Null(ResourceStore.LoadText(name!));
        Assert.False(ResourceStore.Exists(name!));
        Assert.Equal(2, log.Warnings("a resource needs a name").Count);
    }

    [Fact]
    public void A_missing_resource_is_null_without_complaint()
    {
        using var log = new LogCapture();
        Assert.Null(ResourceStore.LoadText("Levels/does-not-exist"));
        Assert.False(ResourceStore.Exists("Levels/does-not-exist"));
        // Unlike a refused name, an ordinary miss must stay silent, so callers can probe for
        // optional resources.
        Assert.Empty(log.Warnings("does-not-exist"));
        Assert.Empty(log.Errors("does-not-exist"));
    }

    [Fact]
    public void A_folder_of_the_same_name_is_not_a_resource()
    {
        // The bare name is itself a candidate, and here it matches a directory, which must not
        // count as a file.
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        Assert.Null(ResourceStore.LoadText("Levels"));
        Assert.False(ResourceStore.Exists("Levels"));
    }
}
