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
        if (isMusicEnabled && sourceToPlay) sourceToPlay!.Play();
    }

    public void StopMusic(AudioSource? source)
    {
        if (source) source!.Stop();
    }

    /// <summary>Leaving a level: the level's music stops and the map's tune plays.</summary>
    public void SwapToMenuMusic()
    {
        StopMusic(inGameBackgroundSound);
        PlayAttachedMusic(menuMusic);
    }
}
