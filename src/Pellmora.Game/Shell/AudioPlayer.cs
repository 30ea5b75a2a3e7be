using Pellmora.Engine;

namespace Pellmora.Game;

/// <summary>
/// Every sound source of the game. Effects play through <see cref="PlayAttachedSound"/> so that they
/// obey the sound switch; music through <see cref="PlayAttachedMusic"/> and the music switch.
/// </summary>
public class AudioPlayer : Behaviour
{
    public static AudioPlayer instance = null!;

    public bool isSoundEnabled = true;
    public bool isMusicEnabled = true;

    public AudioSource? balloonPoppingSound, boostSelectionSound, cardDeckSound, verticalCleanerSound,
        horizontalCleanerSound, coinEffectSound, collectingCoinSound, fieldCleanerBoostSound, dynamiteSound,
        streakSound, coinSpendSound, afterPaymentSound, jokerCardSelectionSound, cardClickSound, winningSound,
        levelLostSound, dartSound, getCardFromDeckSound, panelOpeningSound, panelClosingSound, hoseSound,
        undoSound, firePUSound, windPUSound, nonClickableCardClickSound, wrongMoveSound, starSound,
        chestOpeningSound, dailyBonusCardOpeningSound, extraCardSound, streakIncreaseSound, woodCrackSound, buttonClickSound;

    public AudioSource? menuMusic, inGameBackgroundSound;

    /// <summary>One clip per streak step (index 0 to 7).</summary>
    public List<AudioClip> streakClips = new();

    protected override void Awake() => instance = this;

    public void PlayAttachedSound(AudioSource? sourceToPlay)
    {
        if (isSoundEnabled && sourceToPlay) sourceToPlay!.Play();
    }

    public void PlayAttachedMusic(AudioSource? sourceToPlay)
    {
        if (!isMusicEnabled || !sourceToPlay) return;
        sourceToPlay!.Play();
        NoteMusic(sourceToPlay);
    }

    public void StopMusic(AudioSource? source)
    {
        if (!source) return;
        source!.Stop();
        if (ReferenceEquals(source, _playingMusic)) NoteMusic(null);
    }

    private AudioSource? _playingMusic;

    /// <summary>The music source playing now ("menuMusic", "inGameBackgroundSound"), or "" for none.</summary>
    public string PlayingMusic =>
        _playingMusic is null ? "" : ReferenceEquals(_playingMusic, menuMusic) ? "menuMusic" : ReferenceEquals(_playingMusic, inGameBackgroundSound) ? "inGameBackgroundSound" : _playingMusic.Name;

    /// <summary>Remembers which tune plays and says so in the trace when that changed.</summary>
    private void NoteMusic(AudioSource? playing)
    {
        if (ReferenceEquals(playing, _playingMusic)) return;
        _playingMusic = playing;
        GameManager.Trace?.Music(PlayingMusic);
    }

    /// <summary>Leaving a level: the level's music stops and the map's tune plays.</summary>
    public void SwapToMenuMusic()
    {
        StopMusic(inGameBackgroundSound);
        PlayAttachedMusic(menuMusic);
    }
}
