/*
 * Drives the loading of a picked level file against a running test board, from reading its path to
 * playing it. The path tests call the static helpers directly. The others write small level files
 * into a temporary folder, hand one to TakePickedFile or choose it in the picker panel, then step
 * the scene and read the recorded events. FileLoad.instance and the allowed-id list are static
 * state shared between tests, so the scene tests sit in one collection, which xUnit does not run
 * in parallel with itself.
 */
using Pellmora.Backend;
using Pellmora.Engine;
using Pellmora.Game.Tests.Board;
using Pellmora.Game.Tests.Online;

namespace Pellmora.Game.Tests.Level;

/// <summary>How a picked file's path is read: its folder and its level number.</summary>
public sealed class FilePathTests
{
    /// <summary>
    /// Two rows depart from the plain rule. With no underscore the whole file name comes back, and
    /// 7_1.txt gives an empty text although it has one. MapLevel turns both into null, so neither
    /// starts a level.
    /// </summary>
    [Theory]
    [InlineData("/tmp/x/Levels/7_1.json", "/tmp/x/Levels/", "7")]
    [InlineData("/sdcard/Levels/12_3.json", "/sdcard/Levels/", "12")]
    [InlineData("/a/abc.json", "/a/", "abc.json")]
    [InlineData("/a/7_1.txt", "/a/", "")]
    public void The_folder_keeps_its_leading_separator_and_the_number_is_the_text_before_the_first_underscore(string path, string folder, string main) =>
        Assert.Equal((folder, main), FileLoad.SplitPath(path));

    /// <summary>
    /// Accepted numbers run from 1 to 240. The rows "+7" and the Arabic-Indic digit seven are there
    /// because int.Parse would take the first and char.IsDigit the second, yet both must give null.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("1", 1)]
    [InlineData("240", 240)]
    [InlineData("0", null)]
    [InlineData("-3", null)]
    [InlineData("241", null)]
    [InlineData("999", null)]
    [InlineData("abc.json", null)]
    [InlineData("+7", null)]
    [InlineData("٧", null)]
    [InlineData("", null)]
    public void Only_digits_naming_a_level_of_the_maps_start_a_picked_file(string main, int? level) =>
        Assert.Equal(level, FileLoad.MapLevel(main));
}

[Collection("Scene")]
public sealed class FileLoadTests : IDisposable
{
    private readonly Board.Board _b = new();
    private readonly TempFolder _temp = new();
    private readonly string _levels;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the board and the Levels folder start
    /// fresh every time.
    /// </summary>
    public FileLoadTests()
    {
        _levels = Path.Combine(_temp.Path, "Levels");
        Directory.CreateDirectory(_levels);
    }

    /// <summary>
    /// The id list is static and would outlive this instance, so it is emptied here. Otherwise a
    /// login in a later test could find an id listed by an earlier one.
    /// </summary>
    public void Dispose()
    {
        _b.Dispose();
        _temp.Dispose();
        PlayfabPlayerData.allowedPlayfabIDs = new List<string>();
    }

    private static FileLoad Files => FileLoad.instance;
    private static FilePickerPanel Picker => FileLoad.instance.picker!;

    /// <summary>A part with one 5 to take onto the pile's 4, and its own difficulty numbers.</summary>
    private string Part(string name, int chains, string uid = "a", int value = 5)
    {
        var path = Path.Combine(_levels, name);
        // The two difficulty numbers differ by one, so a test can tell which was read and from
        // which part: chains 4 gives pcDif 4 and bDif 5, seen in play as numOfChainsPC 4 and
        // numOfChains 5.
        File.WriteAllText(path, new LevelText(deckCount: 3, openedCard: 4).Set("pcDif", chains).Set("bDif", chains + 1)
            .Card(uid, LevelText.Fixed(value, 1), 0, 0, true).Json());
        return path;
    }

    /// <summary>
    /// Waits for generalClick as well as the loaded flag, so that a tap made right after this call
    /// is not sent before the board takes input.
    /// </summary>
    private void Loaded() => Assert.True(_b.Scene.RunUntil(() => _b.Game.isLevelLoaded && _b.Game.generalClick, 8), "the level did not start");

    private void WinPart(string uid)
    {
        _b.Tap(uid);
        _b.Settle(1.5f);
    }

    [Fact]
    public void A_picked_part_1_plays_its_later_parts_from_the_same_folder_with_their_own_numbers()
    {
        // The chains values 2, 4 and 6 differ per file, so a part played with the first part's
        // numbers would be caught. Only the first path is handed over; the other two must be found
        // through sublevelPath and mainLevel.
        var first = Part("7_1.json", 2, "a");
        Part("7_2.json", 4, "b", 6);
        Part("7_3.json", 6, "c", 7);
        Assert.True(Files.TakePickedFile(first));
        Assert.Equal(_levels + "/", Files.sublevelPath);
        Assert.Equal("7", Files.mainLevel);
        Assert.Equal(File.ReadAllText(first), Files.levelAsset);
        var picked = Assert.Single(_b.Events("picker"));
        Assert.Equal(first, (string)picked["file"]!);
        Assert.Equal(7, (int)picked["level"]!);
        Loaded();
        Assert.Equal(7, _b.Game.levelNumber);
        Assert.Equal(2, _b.Game.sublevelParent.ChildCount);

        WinPart("a");
        // A second deal event means part 2 has been laid out. Checking the numbers before it would
        // still read those of part 1.
        Assert.True(_b.Scene.RunUntil(() => _b.Events("deal").Count == 2 && _b.Game.generalClick, 5));
        Assert.Equal((4, 5), (_b.Game.numOfChainsPC, _b.Game.numOfChains));
        WinPart("b");
        Assert.True(_b.Scene.RunUntil(() => _b.Events("deal").Count == 3 && _b.Game.generalClick, 5));
        Assert.Equal((6, 7), (_b.Game.numOfChainsPC, _b.Game.numOfChains));
        WinPart("c");
        Assert.True(_b.Scene.RunUntil(() => _b.Events("result").Count > 0, 5));
        Assert.Equal(3, (int)_b.Events("result")[0]["parts"]!);
    }

    [Theory]
    [InlineData("abc.json")]
    [InlineData("0_1.json")]
    [InlineData("-3_1.json")]
    [InlineData("999_1.json")]
    public void A_file_not_named_after_a_level_of_the_maps_starts_nothing(string name)
    {
        // The content is a playable level, so the name alone can be the reason for the refusal.
        // The pick is still recorded as an event, with a null level.
        var path = Part(name, 3);
        Assert.False(Files.TakePickedFile(path));
        _b.Run(1.5f);
        Assert.Empty(_b.Events("enter"));
        var picked = Assert.Single(_b.Events("picker"));
        Assert.Null(picked["level"]);
        Assert.Contains(_b.Logs, l => l.Message.Contains(name) && l.Message.Contains("nothing starts"));
    }

    [Fact]
    public void A_file_over_1_MB_is_refused()
    {
        var path = Path.Combine(_levels, "8_1.json");
        // Spaces take one byte each in UTF-8, so the file is exactly one byte over the limit. Its
        // name, 8_1, would be accepted.
        File.WriteAllText(path, new string(' ', FileLoad.MaxPickedFileBytes + 1));
        Assert.False(Files.TakePickedFile(path));
        _b.Run(1.5f);
        Assert.Empty(_b.Events("enter"));
        Assert.Contains(_b.Logs, l => l.Message.Contains("too large"));
    }

    [Fact]
    public void The_picker_lists_folders_and_text_files_enters_leaves_and_picks_one_file()
    {
        Part("7_1.json", 3);
        File.WriteAllText(Path.Combine(_levels, "notes.txt"), "x");
        File.WriteAllText(Path.Combine(_levels, "image.png"), "x");
        Directory.CreateDirectory(Path.Combine(_levels, "more"));
        Files.startFolder = _temp.Path;
        Files.StartLevelSelection();
        // One step of the scene has to pass before the panel is checked as open.
        _b.Scene.Step();
        Assert.True(Picker.IsOpen);
        Assert.Equal("Load Files and Folders", Picker.titleText!.Text);
        Assert.Equal("Load", Picker.loadButtonText!.Text);
        Assert.Equal("Text (.txt, .json)", Picker.filterText!.Text);
        Assert.Equal("Users", Picker.quickLinkText!.Text);
        Assert.Equal(Path.GetFullPath(_temp.Path), Picker.Folder);

        Picker.rowsParent!.Find("Levels")!.GetComponent<Button>()!.Click();
        // Folders come before files, and image.png is missing because the filter lets through only
        // .txt and .json.
        Assert.Equal(new[] { ("more", true), ("7_1.json", false), ("notes.txt", false) }, Picker.Entries);
        Assert.False(Picker.loadButton!.Interactable);
        Picker.Up();
        Assert.Equal(Path.GetFullPath(_temp.Path), Picker.Folder);
        Picker.OnFolderTyped("Levels/7_1");                       // typed, the default extension added
        Assert.Equal(Path.Combine(_levels, "7_1.json"), Picker.Picked);
        Picker.QuickLink();
        Assert.Equal("/home", Picker.Folder);
        // Load acts on the picked file and not on the folder in view: the quick link has moved to
        // /home, yet the level still starts from the Levels folder.
        Picker.Load();
        Assert.False(Picker.IsOpen);
        Assert.True(_b.Scene.RunUntil(() => _b.Events("enter").Count > 0, 3));
        Assert.Equal(_levels + "/", Files.sublevelPath);
    }

    [Fact]
    public void A_closed_picker_starts_nothing()
    {
        Files.startFolder = _levels;
        Files.StartLevelSelection();
        _b.Scene.Step();
        Picker.Cancel();
        _b.Run(1.5f);
        Assert.Empty(_b.Events("picker"));
        Assert.Empty(_b.Events("enter"));
    }

    [Fact]
    public void A_won_test_level_opens_the_picker_again_after_1_second_in_the_last_folder()
    {
        // No startFolder is set in this test, so the folder seen at the end can only come from the
        // file picked here.
        Files.TurnOn();
        Assert.True(Files.fileLoadButton!.ActiveSelf);
        Files.TakePickedFile(Part("9_1.json", 3));
        Loaded();
        Assert.False(Files.fileLoadButton.ActiveSelf);     // off the board while the level is played
        _b.Tap("a");
        Assert.True(_b.Scene.RunUntil(() => _b.Shell.IsShown(_b.Shell.winPanel), 5));
        Assert.True(Files.fileLoadButton.ActiveSelf);
        // The steps of 0.9 and 0.2 seconds straddle the one-second delay, counted from the moment
        // the win panel shows: still closed at 0.9, open by 1.1.
        _b.Run(0.9f);
        Assert.False(Picker.IsOpen);
        _b.Run(0.2f);
        Assert.True(Picker.IsOpen);
        Assert.Equal(_levels, Picker.Folder);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Login_completion_turns_the_picker_on_only_for_an_id_of_the_setting(bool listed)
    {
        // The using declarations are disposed in reverse order, so the client and the core go
        // before the folder that holds their database.
        using var folder = new TempFolder();
        using var core = new BackendCore(new BackendCoreOptions { DatabasePath = Path.Combine(folder.Path, "backend.db"), DataFolder = folder.Path });
        using var client = new InProcessBackendClient(core);
        LoginResult? login = null;
        client.LoginWithAndroidDeviceID(BackendCore.DefaultTitleId, "device-tester", r => login = r, _ => { });
        Assert.True(_b.Scene.RunUntil(() => login is not null, 2));
        // The player id is known only after the login, so the list is filled here, before
        // AfterLogin reads it. The unlisted case uses a list with another id, which shows that the
        // id is compared and not just the list's length.
        PlayfabPlayerData.allowedPlayfabIDs = listed ? new List<string> { login!.PlayFabId } : new List<string> { "ABCDEF0123456789" };
        var pm = PlayfabManager.instance;
        pm.backend = client;
        pm.playerData.playerPlayfabID = login!.PlayFabId;
        pm.cloudScript.AfterLogin(login);
        Assert.Equal(listed, Files.fileLoadingDebug);
        Assert.Equal(listed, Files.fileLoadButton!.ActiveSelf);
        var tester = Assert.Single(_b.Events("tester"));
        Assert.Equal(login.PlayFabId, (string)tester["player"]!);
        Assert.Equal(listed, (bool)tester["on"]!);
    }
}
