using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The file picker, in the game's own window: it lists a folder's sub-folders and the files that match
/// its filter, a page of rows at a time. A folder row enters the folder, the up button leaves it, the
/// quick link jumps to its folder, and a path typed into the folder field is entered (a folder) or
/// picked (a file; without an extension the default one is added). A file row picks the file; Load
/// closes the picker with it. Close ends it without a file. One file is picked at a time.
/// </summary>
public class FilePickerPanel : Behaviour
{
    public const int RowsPerPage = 8;

    public GameObject? panel;
    public Label? titleText, titleTextBG, loadButtonText, filterText, quickLinkText, pickedText, pageText;
    public InputField? folderField;
    public Transform? rowsParent;
    public Button? loadButton;

    /// <summary>Makes one row (named after its entry) under the rows' parent; the scene supplies it.</summary>
    public Func<Transform, string, bool, int, Button>? makeRow;

    public bool IsOpen { get; private set; }
    public bool Success { get; private set; }
    public List<string> Result { get; } = new();

    /// <summary>The folder listed now.</summary>
    public string Folder { get; private set; } = "/";
    /// <summary>The file picked so far (shown, taken by Load), or null.</summary>
    public string? Picked { get; private set; }
    public int Page { get; private set; }

    private string[] _extensions = { ".json" };
    private string _defaultExtension = ".json";
    private string _quickLink = "/home";
    private readonly List<(string Name, bool IsFolder)> _entries = new();

    /// <summary>Opens the picker on <paramref name="folder"/> with its words, one filter and one quick link.</summary>
    public void ShowLoadDialog(string folder, string title, string loadWord, string filterName, string[] extensions, string defaultExtension, (string Name, string Folder) quickLink)
    {
        _extensions = extensions;
        _defaultExtension = defaultExtension;
        _quickLink = quickLink.Folder;
        ButtonManager.SetWithShadow(titleText, titleTextBG, title);
        if (loadButtonText) loadButtonText!.Text = loadWord;
        if (filterText) filterText!.Text = filterName + " (" + string.Join(", ", extensions) + ")";
        if (quickLinkText) quickLinkText!.Text = quickLink.Name;
        Success = false;
        Result.Clear();
        Picked = null;
        IsOpen = true;
        Enter(folder);
        ButtonManager.instance.SlidePanelWithoutDelay(panel);
    }

    /// <summary>Lists a folder; one that cannot be read keeps the list empty, with a log line.</summary>
    public void Enter(string folder)
    {
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning("File picker: '" + folder + "' is not a folder path");
            return;
        }
        Folder = full.Length > 1 ? Path.TrimEndingDirectorySeparator(full) : full;
        Page = 0;
        _entries.Clear();
        try
        {
            var dir = new DirectoryInfo(Folder);
            foreach (var d in dir.EnumerateDirectories().Where(d => !d.Name.StartsWith('.')).OrderBy(d => d.Name, StringComparer.Ordinal))
                _entries.Add((d.Name, true));
            foreach (var f in dir.EnumerateFiles().Where(f => Matches(f.Name)).OrderBy(f => f.Name, StringComparer.Ordinal))
                _entries.Add((f.Name, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Warning("File picker: the folder '" + full + "' cannot be listed (" + e.Message.ReplaceLineEndings(" ") + ")");
        }
        if (folderField) folderField!.SetTextWithoutNotify(Folder);
        ShowPage();
    }

    private bool Matches(string name) => _extensions.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    public void Up()
    {
        var parent = Path.GetDirectoryName(Folder.TrimEnd('/'));
        Enter(string.IsNullOrEmpty(parent) ? "/" : parent);
    }

    public void QuickLink() => Enter(_quickLink);

    public void NextPage()
    {
        if ((Page + 1) * RowsPerPage >= _entries.Count) return;
        Page++;
        ShowPage();
    }

    public void PreviousPage()
    {
        if (Page == 0) return;
        Page--;
        ShowPage();
    }

    /// <summary>A typed path: a folder is entered, a file picked; relative paths are taken from the folder listed.</summary>
    public void OnFolderTyped(string text)
    {
        if (!IsOpen || string.IsNullOrWhiteSpace(text)) return;
        var path = text.Trim();
        if (path.StartsWith('~')) path = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + path[1..];
        if (!Path.IsPathRooted(path)) path = Path.Combine(Folder, path);
        if (Directory.Exists(path)) { Enter(path); return; }
        if (!Path.HasExtension(path) && File.Exists(path + _defaultExtension)) path += _defaultExtension;
        if (File.Exists(path)) Pick(path);
        else Log.Info("File picker: '" + path + "' is neither a folder nor a file");
        if (folderField) folderField!.SetTextWithoutNotify(Folder);
    }

    /// <summary>The row of an entry of the folder listed: a folder is entered, a file picked.</summary>
    public void Choose(string name)
    {
        var entry = _entries.FirstOrDefault(e => e.Name == name);
        if (entry.Name is null) return;
        var path = Path.Combine(Folder, name);
        if (entry.IsFolder) Enter(path);
        else Pick(path);
    }

    private void Pick(string path)
    {
        Picked = Path.GetFullPath(path);
        if (pickedText) pickedText!.Text = Path.GetFileName(Picked);
        RefreshLoadButton();
    }

    /// <summary>Load: the picker closes with the picked file.</summary>
    public void Load()
    {
        if (!IsOpen || Picked is null) return;
        Result.Clear();
        Result.Add(Picked);
        Close(success: true);
    }

    /// <summary>Close: the picker ends without a file.</summary>
    public void Cancel()
    {
        if (IsOpen) Close(success: false);
    }

    private void Close(bool success)
    {
        Success = success;
        IsOpen = false;
        if (folderField) folderField!.DeactivateInputField();
        ButtonManager.instance.SlideOutPanelWithoutAfterSlide(panel);
    }

    /// <summary>The entries listed now: (name, whether it is a folder).</summary>
    public IReadOnlyList<(string Name, bool IsFolder)> Entries => _entries;

    private void ShowPage()
    {
        if (pickedText) pickedText!.Text = Picked is null ? "" : Path.GetFileName(Picked);
        int pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        if (pageText) pageText!.Text = (Page + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + pages.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RefreshLoadButton();
        if (rowsParent is null || makeRow is null) return;
        foreach (var old in rowsParent.Children.ToArray()) EngineObject.Destroy(old.GameObject);
        int shown = 0;
        foreach (var (name, isFolder) in _entries.Skip(Page * RowsPerPage).Take(RowsPerPage))
        {
            var row = makeRow(rowsParent, name, isFolder, shown++);
            var chosen = name;
            row.OnClick.AddListener(() => Choose(chosen));
        }
    }

    private void RefreshLoadButton()
    {
        if (!loadButton) return;
        loadButton!.Interactable = Picked is not null;
        if (loadButton.GetComponent<Image>() is { } image) image.Color = Picked is not null ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.7f);
    }
}
