namespace Tolvane.Engine.Animation;

/// <summary>The six posable parts of a character figure, found by these child names.</summary>
public enum FigurePart { Body = 0, Head = 1, ArmL = 2, ArmR = 3, LegL = 4, LegR = 5 }

public static class FigureParts
{
    public const int Count = 6;

    /// <summary>The child object names, indexed by <see cref="FigurePart"/>.</summary>
    public static readonly IReadOnlyList<string> Names = ["Body", "Head", "ArmL", "ArmR", "LegL", "LegR"];
}
