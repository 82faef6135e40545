namespace Tolvane.Editor;

/// <summary>What the autoplay bot found when it played a level: won in <see cref="Blasts"/> blasts
/// (the level's par), or not, with what went wrong, in words for the editor to show.</summary>
public sealed record LevelVerification(bool Won, int Blasts, float Completion, int Frames, int Tries, string Report)
{
    public static LevelVerification Cancelled(int frames) => new(false, 0, 0, frames, 0, "verification cancelled");
}

/// <summary>Plays a level made in the editor to prove it can be won. <paramref name="progress"/>
/// gets a share from 0 to 1 as the play goes on; a cancelled token stops it at the next frame.</summary>
public interface ILevelVerifier
{
    LevelVerification Verify(string levelText, string name, Action<float>? progress, CancellationToken cancel);
}
