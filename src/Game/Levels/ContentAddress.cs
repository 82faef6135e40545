namespace Tolvane;

/// <summary>How the game's content addresses are spelled.</summary>
public static class ContentAddress
{
    /// <summary>File extension of object templates in content addresses.</summary>
    public const string TemplateExtension = ".prefab";
}
