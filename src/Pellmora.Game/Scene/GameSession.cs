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
    private bool _levelRequested;
    private int _lastLevel;
    private float _startNextAt = -1;

    public GameSession(Scene? scene = null)
    {
        Built = SceneBuilder.Build(scene);
        Game.LevelEnded += OnLevelEnded;
        SpineAnimations.instance.StarsPlaced += OnStarsPlaced;
        // A level the command line started that cannot be built ends the run (the game itself goes back to the map).
        ButtonManager.instance.LevelBuildFailed += level =>
        {
            if (!_levelRequested || level != _nextLevel) return;
            Finished = true;
            FailStart(CreateLevel.instance.lastLoadError ?? $"Level {level} could not be started");
        };
        new GameObject("SessionDriver").AddComponent<SessionDriver>().Session = this;
    }

    /// <summary>Runs the session's own timing (the next level after a result) inside the frame loop.</summary>
    private sealed class SessionDriver : Behaviour
    {
        public GameSession? Session;
        protected override void Update() => Session?.Tick();
    }

    /// <summary>Opens the game on the map: the player chooses the level.</summary>
    public void OpenMap(GameTrace? trace) => Prepare(autoplay: false, trace);

    /// <summary>
    /// Plays levels <paramref name="first"/> to <paramref name="last"/> in order (one level when equal).
    /// The first level starts once the device bootstrap has loaded the player's records (the scene's
    /// first frame); a level that then cannot start ends the session (<see cref="Finished"/> with no result).
    /// </summary>
    public bool Start(int first, int last, bool autoplay, GameTrace? trace)
    {
        Prepare(autoplay, trace);
        _levelRequested = true;
        _nextLevel = first;
        _lastLevel = Math.Max(first, last);
        PlayfabManager.instance.RunAfterBootstrap(() => StartLevelNow(first));
        return true;
    }

    private void Prepare(bool autoplay, GameTrace? trace)
    {
        GameManager.Trace = trace;
        // The language was chosen before the trace opened: its lines come first.
        if (trace is not null && LocalizationManager.instance)
            foreach (var (code, pref) in LocalizationManager.instance.activations) trace.Language(code, pref);
        if (autoplay) StartAutoPlayer();
    }

    /// <summary>The autoplayer takes over from here.</summary>
    public void StartAutoPlayer()
    {
        if (AutoPlayer is null) AutoPlayer = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
    }

    /// <summary>
    /// The boosters chosen for the first level of the run (the --boosters option). A level started
    /// from the command line empties the choice as the level panel would; these take its place then,
    /// before the level is built.
    /// </summary>
    public void ChooseBoostersForFirstLevel(IReadOnlyList<int> boosters) => _firstLevelBoosters = boosters.ToList();

    private List<int>? _firstLevelBoosters;

    /// <summary>Hands the command line's boosters to the level just entered (once: the first level only).</summary>
    private void ApplyFirstLevelBoosters()
    {
        if (_firstLevelBoosters is null) return;
        PlayfabManager.instance.playerData.selectedBoostIndexesForLevel = _firstLevelBoosters;
        _firstLevelBoosters = null;
    }

    /// <summary>Plays this run in a language (the --lang option) without storing it as the player's choice.</summary>
    public void UseLanguage(string code) => LocalizationManager.instance.UseLanguageForThisRun(code);

    /// <summary>Plays an actions script from the first frame after the level has started.</summary>
    public ActionRunner RunActions(List<ScriptAction> actions, Action<string>? screenshot)
    {
        var runner = new GameObject("ActionRunner").AddComponent<ActionRunner>();
        runner.Actions = actions;
        runner.WaitForLevel = _levelRequested;
        runner.Screenshot = screenshot;
        runner.LevelFailed = StartError is not null;
        StartFailed += () => runner.LevelFailed = true;
        return runner;
    }

    /// <summary>
    /// Plays a level read from a file, once the device bootstrap has run; its later parts are read from
    /// the same folder. False when the file cannot be read.
    /// </summary>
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
        _levelRequested = true;
        var folder = FileLoad.SplitPath(Path.GetFullPath(path)).Folder;
        PlayfabManager.instance.RunAfterBootstrap(() =>
        {
            CreateLevel.instance.lastLoadError = null;
            FileLoad.instance.PlayFile(path, text, folder, main, level);
            ApplyFirstLevelBoosters();
        });
        return true;
    }

    /// <summary>
    /// In the window a start that failed is told in a notice the player closes; the game is back on
    /// the map by then (a level that cannot be built returns there and costs no life).
    /// </summary>
    public void ShowStartError()
    {
        if (StartError is null) return;
        ButtonManager.instance.ShowNotice(StartError);
    }

    /// <summary>Why the last level start failed (null while none did); the line is in the log too.</summary>
    public string? StartError { get; private set; }

    /// <summary>
    /// Raised when a level the command line asked for cannot start (at once, or when its build
    /// fails a second later). <see cref="StartError"/> says why.
    /// </summary>
    public event Action? StartFailed;

    private void FailStart(string line)
    {
        StartError = line;
        StartFailed?.Invoke();
    }

    private bool Failed(string line)
    {
        Log.Error(line);
        Finished = true;
        FailStart(line);
        return false;
    }

    /// <summary>The first level of first..last that has no level file, or null when every one exists.</summary>
    public static int? FirstMissingLevel(int first, int last)
    {
        for (int level = first; level <= last; level++)
            if (!ResourceStore.Exists(CreateLevel.ResourceName(level + "_1"))) return level;
        return null;
    }

    /// <summary>Starts a level straight away, through the loading screen, without the level panel or the life check.</summary>
    private void StartLevelNow(int level)
    {
        _nextLevel = level;
        CreateLevel.instance.lastLoadError = null;
        MapManager.instance.PlayLoadedTestLevel(level);
        ApplyFirstLevelBoosters();
    }

    private void OnLevelEnded(bool won)
    {
        Results.Add((Game.levelNumber, won));
        // A player goes on from the win or level-failed panel; the autoplayer plays the run's next level.
        if (AutoPlayer is null) return;
        if (_nextLevel >= _lastLevel) { _finishAt = Clock.Time + 2.5f; return; } // a moment on the last result
        // A moment on the result before the next level: one second after the win's last star lands
        // (or after the result, when no star is still to come).
        var spine = SpineAnimations.instance;
        if (won && spine && spine.StarSequenceRunning) _awaitingStars = true;
        else _startNextAt = Clock.Time + NextLevelPause;
    }

    public const float NextLevelPause = 1f;
    private bool _awaitingStars;

    private void OnStarsPlaced()
    {
        if (!_awaitingStars) return;
        _awaitingStars = false;
        _startNextAt = Clock.Time + NextLevelPause;
    }

    private float _finishAt = -1;

    private void Tick()
    {
        if (_finishAt >= 0 && Clock.Time >= _finishAt) { _finishAt = -1; Finished = true; }
        if (_startNextAt < 0 || Clock.Time < _startNextAt) return;
        _startNextAt = -1;
        StartLevelNow(_nextLevel + 1);
    }

    /// <summary>One frame of the game.</summary>
    public void Step(float dt = Clock.FrameStep) => Scene.Step(dt);
}
