/*
 * Turns an effect value into a clip and an audio source, then plays the clip there as a one-shot.
 * Route holds the whole mapping, and the enum overload of PlaySound looks the pair up and hands it
 * to the source-and-clip overload, which the enemy-hit and button-click shortcuts call directly.
 * The victory effect also lowers the music through the MusicDirector for the computed length of
 * the fanfare.
 */
using Tolvane.Engine;
using Tolvane.Engine.Audio;

namespace Tolvane;

/// <summary>Plays the game's effects as overlapping one-shots on four channels.</summary>
public class SoundManager : Component
{
    /// <summary>
    /// A new value also needs an arm in Route; without one it falls to the (null, null) default and
    /// plays nothing.
    /// </summary>
    public enum Sfx
    {
        PlayerWin = 0, PlayerLose = 1, EnemyDie = 2, EnemyHit = 3, ExplosionSmall = 4, ExplosionMedium = 5,
        ExplosionBig = 6, ExplosionPerfect = 7, BlockHitSmall = 8, BlockHitBig = 9, BlockGenericHit = 10,
        /// <summary>
        /// Count is an effect with its own clip and route, not the number of members, so a value
        /// added after it must not be taken as out of range.
        /// </summary>
        ButtonClick = 11, Sniff = 12, Fart = 13, Victory = 14, Firework = 15, Count = 16,
    }

    public AudioClip? audioExplosionSmall;
    public AudioClip? audioExplosionMedium;
    public AudioClip? audioExplosionBig;
    public AudioClip? audioExplosionPerfect;
    public AudioClip? playerWin;
    public AudioClip? playerLose;
    public AudioClip? enemyDie;
    public AudioClip? enemyHit;
    public AudioClip? blockHitSmall;
    public AudioClip? blockHitBig;
    public AudioClip? blockHitGeneric;
    public AudioClip? buttonClick;
    public AudioClip? fart;
    public AudioClip? sniff;
    public AudioClip? victory;
    public AudioClip? firework;
    public AudioClip? count;
    /// <summary>
    /// Effects share these sources by the pairing in Route, which does not always follow the name:
    /// a small block hit uses the blocks channel, a big one the generic channel.
    /// </summary>
    public AudioSource? genericAudioSource;
    public AudioSource? enemyAudioSource;
    public AudioSource? playerAudioSource;
    public AudioSource? blocksAudioSource;

    /// <summary>Ducked while the win fanfare sounds.</summary>
    public MusicDirector? music;

    /// <summary>The clip and channel of an effect; (null, null) for a value outside the table.</summary>
    public (AudioClip? clip, AudioSource? channel) Route(Sfx sfx) => sfx switch
    {
        Sfx.PlayerWin => (playerWin, playerAudioSource),
        Sfx.PlayerLose => (playerLose, playerAudioSource),
        Sfx.EnemyDie => (enemyDie, enemyAudioSource),
        Sfx.EnemyHit => (enemyHit, enemyAudioSource),
        Sfx.ExplosionSmall => (audioExplosionSmall, playerAudioSource),
        Sfx.ExplosionMedium => (audioExplosionMedium, playerAudioSource),
        Sfx.ExplosionBig => (audioExplosionBig, playerAudioSource),
        Sfx.ExplosionPerfect => (audioExplosionPerfect, playerAudioSource),
        Sfx.BlockHitSmall => (blockHitSmall, blocksAudioSource),
        Sfx.BlockHitBig => (blockHitBig, genericAudioSource),
        Sfx.BlockGenericHit => (blockHitGeneric, genericAudioSource),
        Sfx.ButtonClick => (buttonClick, genericAudioSource),
        Sfx.Sniff => (sniff, genericAudioSource),
        Sfx.Fart => (fart, genericAudioSource),
        Sfx.Victory => (victory, playerAudioSource),
        Sfx.Firework => (firework, genericAudioSource),
        Sfx.Count => (count, genericAudioSource),
        _ => (null, null),
    };

    public void PlaySound(Sfx sfx)
    {
        var (clip, channel) = Route(sfx);
        PlaySound(channel, clip);
        // Only the victory clip starts here, but the duck also spans playerWin starting 0.5 s
        // later. With clips of 3 s and 2 s it lasts max(3, 2.5) + 0.2 = 3.2 s. It is requested
        // even when the victory clip is null.
        if (sfx == Sfx.Victory) music?.DuckFor(FanfareSeconds);
    }

    /// <summary>The victory show's fanfare: the victory run, then half a second later the win chord.</summary>
    public float FanfareSeconds => Math.Max(victory?.Duration ?? 0f, 0.5f + (playerWin?.Duration ?? 0f)) + 0.2f;

    public void PlaySound(AudioSource? source, AudioClip? clip)
    {
        // An unassigned clip or source makes the effect silent without an error or a log entry.
        if (source is null || clip is null) return;
        source.PlayOneShot(clip);
    }

    /// <summary>The hit clip on the enemy channel (contacts and blasts).</summary>
    public void PlayEnemyHit() => PlaySound(enemyAudioSource, enemyHit);

    /// <summary>The click on the generic channel (buttons).</summary>
    public void PlayButtonClick() => PlaySound(genericAudioSource, buttonClick);
}
