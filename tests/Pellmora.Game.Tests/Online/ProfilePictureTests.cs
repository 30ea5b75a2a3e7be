/*
 * Checks how a player's picture gets from a social id to a board row. The tests of paths, ids,
 * answers, file names and PNG reading call static helpers directly and need no running game. The
 * others call Start and then either fetch with GameManager.Download or let ProfilePictures.Show or
 * a board answer ask for the picture; in the latter case Run has to follow before the row shows
 * the result. PictureDownloadFaults is static and so shared between tests, which is why it is
 * reset before and after each one.
 */
using Pellmora.Engine;

namespace Pellmora.Game.Tests.Online;

/// <summary>The picture chain: the graph path, the graph's answer, the download with its one retry, picture files, and pictures into rows.</summary>
[Collection("Scene")]
public sealed class ProfilePictureTests : IDisposable
{
    private const string Carmen = "100001234567813", Mehmet = "100001234567802";

    private readonly SignInDevice _d = new();
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Handed to the in-process start and disposed here, so the clients belong to the test.
    /// </summary>
    private readonly List<BackendClient> _clients = new();

    public ProfilePictureTests()
    {
        Prefs.SetInt("PRIVACY_POLICY", 1);
        GameManager.PictureDownloadFaults = 0;
    }

    /// <summary>
    /// The clients are closed before the folder is removed, because the start was given that folder
    /// as its data folder.
    /// </summary>
    public void Dispose()
    {
        GameManager.PictureDownloadFaults = 0;
        foreach (var c in _clients) c.Dispose();
        _folder.Dispose();
        _d.Dispose();
    }

    /// <summary>
    /// A width, height or type that is null leaves its parameter out instead of writing an empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData("123", 128, 128, null, "/123/picture?g&width=128&height=128&redirect=false")]
    [InlineData("123", null, null, null, "/123/picture?g&redirect=false")]
    [InlineData("42", 50, null, "large", "/42/picture?g&width=50&type=large&redirect=false")]
    public void The_picture_path(string id, int? width, int? height, string? type, string path) =>
        Assert.Equal(path, FacebookHelperClass.GetPictureURL(id, width, height, type));

    /// <summary>
    /// The last case is all digits but 33 of them long, so there is a limit on length as well. A
    /// lone "0" passes.
    /// </summary>
    [Theory]
    [InlineData("100001234567813", true)]
    [InlineData("0", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("12a", false)]
    [InlineData("1/../me", false)]
    [InlineData("١٢٣", false)]   // digits of another script
    [InlineData("123456789012345678901234567890123", false)]
    public void Only_an_id_of_digits_enters_a_graph_path(string? id, bool ok) => Assert.Equal(ok, FacebookHelperClass.IsGraphId(id));

    /// <summary>
    /// The address counts only inside "data"; a url at the top level, another JSON shape or broken
    /// text gives null and no exception.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"url\":\"avatar:1\",\"width\":128}}", "avatar:1")]
    [InlineData("{\"data\":{\"width\":128}}", null)]
    [InlineData("{\"url\":\"avatar:1\"}", null)]
    [InlineData("[1]", null)]
    [InlineData("not json", null)]
    [InlineData("", null)]
    public void The_graphs_answer_gives_the_address(string answer, string? url) =>
        Assert.Equal(url, FacebookHelperClass.DeserializePictureURLString(answer));

    /// <summary>
    /// Both kinds of slash are refused, and so are a colon, a leading space and two dots in a row,
    /// even where "x..png" has no separator.
    /// </summary>
    [Theory]
    [InlineData("carmen.png", true)]
    [InlineData("a b.png", true)]
    [InlineData("../carmen.png", false)]
    [InlineData("x..png", false)]
    [InlineData("avatars/carmen.png", false)]
    [InlineData("avatars\\carmen.png", false)]
    [InlineData("/etc/carmen.png", false)]
    [InlineData("C:carmen.png", false)]
    [InlineData(" carmen.png", false)]
    [InlineData("", false)]
    public void A_picture_file_is_a_bare_name(string name, bool ok) => Assert.Equal(ok, GameManager.IsBareFileName(name));

    /// <summary>
    /// Covers colour with and without alpha (6 and 2) and grey with and without alpha (4 and 0),
    /// with rows stored plain (0) or as differences (1).
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(6, 1)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 0)]
    [InlineData(0, 1)]
    public void A_png_is_read_into_its_pixels(int colorType, byte filter)
    {
        // The channels follow different formulas, so swapped channels or a swapped x and y would
        // show. At (4, 2) the colour is (160, 120, 6, 251).
        static (byte, byte, byte, byte) At(int x, int y) => ((byte)(x * 40), (byte)(y * 60), (byte)(x + y), (byte)(255 - x));
        var picture = PngReader.Read(PngFile.Make(5, 3, At, colorType, filter), out var reason);
        Assert.True(picture is not null, reason);
        Assert.Equal((5, 3), (picture!.Width, picture.Height));
        // Offset of the last pixel, (2 * 5 + 4) * 4 = 56. With filter 1 it comes out right only if
        // every pixel before it in the row was added up correctly.
        int i = (2 * 5 + 4) * 4;
        var (r, g, b, a) = At(4, 2);
        // Grey pictures repeat their one value in red, green and blue, and a picture without alpha
        // is read as fully opaque.
        var expected = colorType switch
        {
            0 => new[] { r, r, r, (byte)255 },
            4 => new[] { r, r, r, a },
            2 => new[] { r, g, b, (byte)255 },
            _ => new[] { r, g, b, a },
        };
        Assert.Equal(expected, picture.Rgba[i..(i + 4)]);
    }

    /// <summary>
    /// The signature and the IHDR chunk take 33 bytes, so a cut at 40 ends inside the next chunk.
    /// The depth of 16 changes only the header, not the pixel bytes.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "not a PNG", "hello"u8.ToArray() },
        { "cut short", PngFile.Make(4, 4, (_, _) => (1, 2, 3, 4))[..40] },
        { "16-bit", PngFile.Make(4, 4, (_, _) => (1, 2, 3, 4), depth: 16) },
        { "too large", PngFile.Make(2000, 1, (_, _) => (1, 2, 3, 4)) },
        { "unknown colour type", PngFile.Make(2, 2, (_, _) => (1, 2, 3, 4), colorType: 5) },
        { "unknown filter", PngFile.Make(2, 2, (_, _) => (1, 2, 3, 4), filter: 9) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_png_gives_no_picture_and_a_reason(string what, byte[] file)
    {
        Assert.Null(PngReader.Read(file, out var reason));
        Assert.False(string.IsNullOrEmpty(reason), what);
    }

    private PlayfabManager Start() => _d.StartInProcess(_folder.Path, _clients, dataFolder: _folder.Path);

    private Image Row(int k = 0) => ButtonManager.instance.leaderboardItems[k].playerPhotoImage;

    /// <summary>
    /// Creates the folder itself, so it can be called before Start as well as after.
    /// </summary>
    private void WriteAvatar(string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.Combine(_folder.Path, GameManager.PictureFolder));
        File.WriteAllBytes(Path.Combine(_folder.Path, GameManager.PictureFolder, name), bytes);
    }

    [Theory]
    [InlineData(0, "avatar_" + Mehmet)]
    [InlineData(1, "avatar_" + Mehmet)]   // the first download fails, the second brings it
    [InlineData(2, ProfilePicturesTemplate)]   // both fail: the row keeps the template picture
    public void A_picture_comes_through_the_graph_and_a_failed_download_is_retried_once(int faults, string sprite)
    {
        Start();
        var image = Row();
        // The number of downloads that are to fail from here on.
        GameManager.PictureDownloadFaults = faults;
        ProfilePictures.Show(image, Mehmet);
        // The template shows at once and stays until a picture arrives.
        Assert.Equal(ProfilePictures.TemplatePicture, image.Sprite!.Name);
        _d.Run(10);
        Assert.Equal(sprite, image.Sprite!.Name);
        // Each failed attempt uses up one fault, so with 2 a count of zero proves that the retry
        // was really made.
        Assert.Equal(0, GameManager.PictureDownloadFaults);
        if (faults > 0) Assert.Contains(_d.Device.LogLines, l => l.Contains("asking once more", StringComparison.Ordinal));
    }

    /// <summary>
    /// Written out as a constant because attribute arguments must be known at compile time; the
    /// next test ties it to the real template name.
    /// </summary>
    private const string ProfilePicturesTemplate = "avatar_default_0";

    [Fact]
    public void The_template_picture_is_the_row_templates()
    {
        Start();
        Assert.Equal(ProfilePicturesTemplate, ProfilePictures.TemplatePicture);
    }

    [Fact]
    public void A_picture_lands_only_in_a_row_still_showing_its_account()
    {
        Start();
        var moved = Row(0);
        var defaulted = Row(1);
        // Both of Carmen's pictures are still under way when their rows change, one to Mehmet and
        // one to a default picture, and both must be dropped on arrival.
        ProfilePictures.Show(moved, Carmen);
        ProfilePictures.Show(moved, Mehmet);
        ProfilePictures.Show(defaulted, Carmen);
        ProfilePictures.ShowDefault(defaulted, "avatar_default_3");
        _d.Run(10);
        Assert.Equal("avatar_" + Mehmet, moved.Sprite!.Name);
        Assert.Equal("avatar_default_3", defaulted.Sprite!.Name);
        Assert.Contains(_d.Device.LogLines, l => l.Contains("came after its row moved on", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("12a")]
    [InlineData("1/../../me")]
    [InlineData("undefined")]
    public void A_social_id_not_of_digits_asks_for_nothing_and_keeps_the_template(string id)
    {
        Start();
        var image = Row();
        ProfilePictures.Show(image, id);
        _d.Run(10);
        Assert.Equal(ProfilePictures.TemplatePicture, image.Sprite!.Name);
        Assert.Contains(_d.Device.LogLines, l => l.Contains("is not all digits", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names stand as they do in the address, so "%2F" becomes a slash once decoded. The large file
    /// is one byte over the limit, and the broken PNG is cut before its pixel data.
    /// </summary>
    public static TheoryData<string, string, byte[]?, bool> Files => new()
    {
        { "a readable PNG", "me.png", PngFile.Make(16, 16, (x, y) => ((byte)(x * 16), (byte)(y * 16), 200, 255)), true },
        { "a missing file", "nobody.png", null, false },
        { "a file too large", "big.png", new byte[GameManager.MaxPictureBytes + 1], false },
        { "a text file", "notes.png", "<script>alert(1)</script>"u8.ToArray(), false },
        { "a broken PNG", "broken.png", PngFile.Make(8, 8, (_, _) => (9, 9, 9, 255))[..60], false },
        { "a path out of the folder", "..%2Fme.png", null, false },
        { "a path into a folder", "sub%2Fme.png", null, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_picture_file_shows_as_it_is_and_anything_else_shows_the_painted_picture(string what, string name, byte[]? bytes, bool photo)
    {
        Start();
        // Escaped names come with null bytes, so nothing is ever written outside the picture
        // folder here.
        if (bytes is not null) WriteAvatar(Uri.UnescapeDataString(name), bytes);
        // A file one folder up, where an escaping name would reach it.
        File.WriteAllBytes(Path.Combine(_folder.Path, "me.png"), PngFile.Make(4, 4, (_, _) => (1, 1, 1, 255)));
        var sprite = GameManager.Download("avatar:" + Carmen + "?png=" + name);
        Assert.NotNull(sprite);
        if (photo)
        {
            Assert.StartsWith(GameManager.PhotoPrefix, sprite!.Name, StringComparison.Ordinal);
            // The width of 16 tells the right file from the 4-pixel one placed a folder up.
            Assert.Equal(16, PictureLibrary.Find(sprite.Name)!.Width);
        }
        else
        {
            // A refused file falls back to the picture painted for the account, so the caller
            // still gets a sprite.
            Assert.True(sprite!.Name == "avatar_" + Carmen, what);
            Assert.Contains(_d.Device.LogLines, l => l.Contains("the painted picture shows", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_picture_file_that_is_a_link_is_not_followed()
    {
        Start();
        var outside = Path.Combine(_folder.Path, "outside.png");
        // The target is a readable PNG, so only its being reached through a link can be the reason
        // for refusing it.
        File.WriteAllBytes(outside, PngFile.Make(4, 4, (_, _) => (1, 1, 1, 255)));
        Directory.CreateDirectory(Path.Combine(_folder.Path, GameManager.PictureFolder));
        File.CreateSymbolicLink(Path.Combine(_folder.Path, GameManager.PictureFolder, "link.png"), outside);
        Assert.Equal("avatar_" + Carmen, GameManager.Download("avatar:" + Carmen + "?png=link.png")!.Name);
        Assert.Contains(_d.Device.LogLines, l => l.Contains("is a link", StringComparison.Ordinal));
    }

    [Fact]
    public void A_board_answer_that_moves_a_row_to_another_account_gets_that_accounts_picture_only()
    {
        var pm = Start();
        var bm = ButtonManager.instance;
        // Builds a one-row board answer whose row is split by slashes, with the social id in the
        // third field.
        string Answer(string social) => "{\"returnLogValue\":[\"?\",\"LB_LEVEL_STAR/1\",\"500010/F1C7000000000099/" + social + "/Some One\"]}";
        pm.OnBoard(Answer(Carmen), friends: false);
        // Arrives before any Run, while Carmen's picture is still on its way to the same row.
        pm.OnBoard(Answer(Mehmet), friends: false);
        Assert.Equal(ProfilePictures.TemplatePicture, Row().Sprite!.Name);
        _d.Run(10);
        Assert.Equal("avatar_" + Mehmet, Row().Sprite!.Name);
        // A guest in the row next: its default picture stays, whatever was still coming.
        pm.OnBoard(Answer(Carmen), friends: false);
        pm.OnBoard(Answer("undefined"), friends: false);
        _d.Run(10);
        Assert.StartsWith("avatar_default_", Row().Sprite!.Name, StringComparison.Ordinal);
        // A guest's row is tied to no account, so a late picture finds nothing to match.
        Assert.Null(ProfilePictures.AccountOf(Row()));
        Assert.True(bm.leaderboardItems[0].root.ActiveSelf);
    }

    /// <summary>
    /// A web address, a painted picture whose id is not all digits, and no address at all each give
    /// null and do not throw.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/p.png")]
    [InlineData("avatar:12x")]
    [InlineData(null)]
    public void An_address_the_desktop_cannot_fetch_gives_no_picture(string? url)
    {
        Start();
        Assert.Null(GameManager.Download(url));
    }

    [Fact]
    public void The_global_board_shows_the_fixtures_picture_file_and_painted_pictures()
    {
        // Written before Start under the name that the fixture's entry for Carmen refers to.
        WriteAvatar("carmen.png", PngFile.Make(32, 32, (x, y) => ((byte)(x * 8), 120, (byte)(y * 8), 255)));
        Start();
        var bm = ButtonManager.instance;
        bm.OpenLeaderboard();
        _d.Run(12);
        var rows = bm.leaderboardItems;
        Assert.Equal(Carmen, rows[0].playerFacebookID);
        Assert.StartsWith(GameManager.PhotoPrefix, rows[0].playerPhotoImage.Sprite!.Name, StringComparison.Ordinal);
        var social = rows.Skip(1).Where(r => r.playerFacebookID != LeaderboardText.NoSocialId).ToList();
        // Assert.All passes on an empty list, so this makes sure that the next check has rows to
        // look at.
        Assert.NotEmpty(social);
        Assert.All(social, r => Assert.Equal("avatar_" + r.playerFacebookID, r.playerPhotoImage.Sprite!.Name));
        Assert.All(rows.Where(r => r.playerFacebookID == LeaderboardText.NoSocialId),
            r => Assert.StartsWith("avatar_default_", r.playerPhotoImage.Sprite!.Name, StringComparison.Ordinal));
    }
}
