using System.Collections;
using System.Globalization;
using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The testers' level-file picker: a tester picks a level file (named like "12_1.json") from a folder and
/// plays it; its later parts ("12_2.json", ...) are read from the same folder. Login completion turns it
/// on for the player ids of the setting "allowedPlayfabIDs"; the command line's --level-file takes the
/// same way in without the picker.
/// </summary>
public class FileLoad : Behaviour
{
    public static FileLoad instance = null!;

    /// <summary>The load button, shown while the picker is on (hidden while a level is played).</summary>
    public GameObject? fileLoadButton;
    public bool fileLoadingDebug;
    /// <summary>The picked file's whole text: part 1 of the level.</summary>
    public string levelAsset = "";
    /// <summary>The picked file's folder, ending with the path separator.</summary>
    public string sublevelPath = "";
    /// <summary>The level number of the picked file's name: the text before its first "_".</summary>
    public string mainLevel = "";

    /// <summary>The in-window file picker.</summary>
    public FilePickerPanel? picker;

    /// <summary>The folder the picker opens in first (--level-folder); later the last pick's folder.</summary>
    public string? startFolder;

    /// <summary>The largest picked file read (a level file is a few kB).</summary>
    public const int MaxPickedFileBytes = 1024 * 1024;

    protected override void Awake() => instance = this;

    /// <summary>Login completion's tester step: the picker and its button are on for the rest of the run.</summary>
    public void TurnOn()
    {
        fileLoadingDebug = true;
        ShowLoadButton(true);
    }

    public void ShowLoadButton(bool shown)
    {
        if (fileLoadButton) fileLoadButton!.SetActive(shown && fileLoadingDebug);
    }

    /// <summary>The load button: opens the picker and plays what it picks.</summary>
    public void StartLevelSelection()
    {
        if (!picker)
        {
            Log.Warning("FileLoad: no file picker in this scene");
            return;
        }
        StartCoroutine(PickAndPlay());
    }

    /// <summary>After a won test level: the picker opens again after 1 s.</summary>
    public IEnumerator StartLevelSelectionDelay()
    {
        yield return new WaitForSeconds(1);
        StartLevelSelection();
    }

    private IEnumerator PickAndPlay()
    {
        var folder = FirstFolder();
        picker!.ShowLoadDialog(folder, "Load Files and Folders", "Load", "Text", new[] { ".txt", ".json" }, ".json", ("Users", "/home"));
        yield return new WaitUntil(() => !picker.IsOpen);
        Log.Info("FileLoad: the picker " + (picker.Success ? "succeeded" : "was closed without a file"));
        if (!picker.Success || picker.Result.Count == 0) yield break;
        foreach (var path in picker.Result) Log.Info("FileLoad: picked " + path);
        TakePickedFile(picker.Result[0]);
    }

    private string FirstFolder()
    {
        foreach (var f in new[] { sublevelPath, startFolder })
            if (!string.IsNullOrEmpty(f) && Directory.Exists(f)) return f!;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : "/";
    }

    /// <summary>
    /// A picked file: its folder and level number are taken from its path; a level number of the maps (1 to
    /// 240) that reads starts the level and closes the win panel. Anything else starts nothing (a log line).
    /// </summary>
    public bool TakePickedFile(string path)
    {
        var (folder, main) = SplitPath(path);
        int? level = MapLevel(main);
        if (level is null)
        {
            Log.Warning($"FileLoad: '{Path.GetFileName(path)}' is not named like a level of the maps (1_1.json to 240_1.json); nothing starts");
            GameManager.Trace?.Picker(path, null);
            return false;
        }
        var text = LevelFileReader.ReadFileText(path, MaxPickedFileBytes, out var fault);
        if (text is null)
        {
            Log.Warning($"FileLoad: '{path}' {fault}; nothing starts");
            GameManager.Trace?.Picker(path, null);
            return false;
        }
        GameManager.Trace?.Picker(path, level);
        PlayFile(path, text, folder, main, level.Value);
        var bm = ButtonManager.instance;
        if (bm && bm.IsShown(bm.winPanel)) bm.SlideOutPanelWithoutAfterSlide(bm.winPanel);
        return true;
    }

    /// <summary>Plays a level file's text through the picker's fields (the picker and --level-file).</summary>
    public void PlayFile(string path, string text, string folder, string main, int level)
    {
        levelAsset = text;
        sublevelPath = folder;
        mainLevel = main;
        Log.Info("mainlevel::" + mainLevel);
        MapManager.instance.PlayLoadedTestLevel(level, (path, text));
    }

    /// <summary>
    /// The folder (every piece of the path but the last, each followed by "/", with the leading one) and
    /// the level number text: the text before the first "_" of the last piece that holds "json".
    /// </summary>
    public static (string Folder, string Main) SplitPath(string path)
    {
        var pieces = (path ?? "").Split('/');
        var folder = string.Concat(pieces.Take(pieces.Length - 1).Select(p => p + "/"));
        var file = pieces.LastOrDefault(p => p.Contains("json", StringComparison.Ordinal)) ?? "";
        int cut = file.IndexOf('_');
        return (folder, cut >= 0 ? file[..cut] : file);
    }

    /// <summary>The level of a name's number text when it is digits only and a level of the maps (it picks the map's background).</summary>
    public static int? MapLevel(string main)
    {
        if (main.Length == 0 || main.Length > 4 || !main.All(char.IsAsciiDigit)) return null;
        int n = int.Parse(main, NumberStyles.None, CultureInfo.InvariantCulture);
        return n is >= 1 and <= MapManager.LevelsPerMap * MapScreen.MapCount ? n : null;
    }
}
