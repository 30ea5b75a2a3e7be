using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// The game as a program runs it: the scene built, a level (or a run of levels) started, optionally
/// played by the autoplayer and traced. The desktop host steps it; tests step it the same way.
/// </summary>
public sealed class GameSession
{
    public SceneBuilder.Built Built { get; }
    public Scene Scene => Built.Scene;
    public GameManager Game => Built.Game;
    public AutoPlayer? AutoPlayer { get; private set; }

    /// <summary>Results of the levels played so far: (level, won).</summary>
    public List<(int Level, bool Won)> Results { get; } = new();

    /// <summary>True once the last level of the run has ended.</summary>
    public bool Finished { get; private set; }

    private int _nextLevel;
    private int _lastLevel;
    private float _startNextAt = -1;

    public GameSession(Scene? scene = null)
    {
        Built = SceneBuilder.Build(scene);
        Game.LevelEnded += OnLevelEnded;
        // Without the map, the win panel's continue leads to the next level, and after the last
        // shipped level back to the first.
        ButtonManager.instance.ContinueRequested += level =>
            StartLevelNow(ResourceStore.Exists(CreateLevel.ResourceName((level + 1) + "_1")) ? level + 1 : 1);
        new GameObject("SessionDriver").AddComponent<SessionDriver>().Session = this;
    }

    /// <summary>Runs the session's own timing (the next level after a result) inside the frame loop.</summary>
    private sealed class SessionDriver : Behaviour
    {
        public GameSession? Session;
        protected override void Update() => Session?.Tick();
    }

    /// <summary>Plays levels <paramref name="first"/> to <paramref name="last"/> in order (one level when equal).</summary>
    public bool Start(int first, int last, bool autoplay, GameTrace? trace)
    {
        Prepare(autoplay, trace);
        _nextLevel = first;
        _lastLevel = Math.Max(first, last);
        return StartLevelNow(first);
    }

    private void Prepare(bool autoplay, GameTrace? trace)
    {
        GameManager.Trace = trace;
        if (autoplay && AutoPlayer is null) AutoPlayer = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    }

    /// <summary>Plays a level read from a file; its later parts are read from the same folder.</summary>
    public bool StartFromFile(string path, bool autoplay, GameTrace? trace)
    {
        Prepare(autoplay, trace);
        var name = Path.GetFileNameWithoutExtension(path);
        var main = name.Split('_')[0];
        if (!int.TryParse(main, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var level))
            return Failed($"Level file '{path}': its name does not start with a level number (like 12_1.json)");
        var text = LevelFileReader.ReadFileText(path, out var fault);
        if (text is null) return Failed($"Level file '{path}' {fault}");
        _nextLevel = _lastLevel = level;
        var gm = Game;
        var bm = ButtonManager.instance;
        bm.CloseBuyCardsPopup();
        ButtonManager.SetWithShadow(bm.levelText, bm.levelTextBG, "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        gm.CleanAllGame();
        CreateLevel.instance.lastLoadError = null;
        if (gm.BringLoadedTestLevel(level, path, text, Path.GetDirectoryName(Path.GetFullPath(path))!)) return true;
        StartError = CreateLevel.instance.lastLoadError ?? $"Level file '{path}' could not be loaded";
        return false;
    }

    /// <summary>
    /// In the window a start that failed is told in a notice the player closes; the game then goes
    /// on with level 1, where it starts when no level is asked for (unless level 1 is what failed).
    /// </summary>
    public void ShowStartError()
    {
        if (StartError is null) return;
        var bm = ButtonManager.instance;
        bm.ShowNotice(StartError);
        bool levelOneFailed = _nextLevel == 1 && Game.testLevelFolder is null;
        void OnClosed()
        {
            bm.NoticeClosed -= OnClosed;
            if (levelOneFailed) return;
            Finished = false;
            _nextLevel = _lastLevel = 1;
            if (!StartLevelNow(1)) ShowStartError();
        }
        bm.NoticeClosed += OnClosed;
    }

    /// <summary>Why the run's first level could not start (null while it did); the line is in the log too.</summary>
    public string? StartError { get; private set; }

    private bool Failed(string line)
    {
        Log.Error(line);
        StartError = line;
        return false;
    }

    /// <summary>The first level of first..last that has no level file, or null when every one exists.</summary>
    public static int? FirstMissingLevel(int first, int last)
    {
        for (int level = first; level <= last; level++)
            if (!ResourceStore.Exists(CreateLevel.ResourceName(level + "_1"))) return level;
        return null;
    }

    private bool StartLevelNow(int level)
    {
        _nextLevel = level;
        CreateLevel.instance.lastLoadError = null;
        if (!ButtonManager.instance.PlayLevel(level))
        {
            StartError = CreateLevel.instance.lastLoadError ?? $"Level {level} could not be started";
            Finished = true;
            return false;
        }
        return true;
    }

    private void OnLevelEnded(bool won)
    {
        Results.Add((Game.levelNumber, won));
        if (AutoPlayer is null)
        {
            // A player who gave up plays the level again; a won level waits for the win panel's continue.
            if (!won) { _restartLevel = Game.levelNumber; _startNextAt = Clock.Time + 1f; }
            return;
        }
        if (_nextLevel >= _lastLevel) { _finishAt = Clock.Time + 2.5f; return; } // a moment on the last result
        _restartLevel = -1;
        _startNextAt = Clock.Time + 1f; // a moment on the result before the next level
    }

    private int _restartLevel = -1;

    private float _finishAt = -1;

    private void Tick()
    {
        if (_finishAt >= 0 && Clock.Time >= _finishAt) { _finishAt = -1; Finished = true; }
        if (_startNextAt < 0 || Clock.Time < _startNextAt) return;
        _startNextAt = -1;
        StartLevelNow(_restartLevel > 0 ? _restartLevel : _nextLevel + 1);
        _restartLevel = -1;
    }

    /// <summary>One frame of the game.</summary>
    public void Step(float dt = Clock.FrameStep) => Scene.Step(dt);
}
