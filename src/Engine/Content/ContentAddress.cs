namespace Tolvane.Engine.Content;

/// <summary>
/// How the address of an object template maps to its file under the content folder.
///
/// Template files end in ".prefab.json" (JSON, so every editor colours them); addresses end in
/// ".prefab" or in nothing at all, and a leading "Assets/" names the content folder itself:
///   "Assets/Levels/World-1/Level1.prefab" → content/Levels/World-1/Level1.prefab.json
///   "Prefabs/Crate"                       → content/Prefabs/Crate.prefab.json
///   "Scenes/Main"                         → content/Scenes/Main.prefab.json
/// An address may not leave the content folder ("..", rooted paths).
/// </summary>
public static class ContentAddress
{
    /// <summary>The extension a template address carries (the level loader appends it to its address pattern).</summary>
    public const string TemplateExtension = ".prefab";

    /// <summary>The ending of a template file on disk.</summary>
    public const string TemplateFileSuffix = ".prefab.json";

    private const string AssetsPrefix = "Assets/";

    /// <summary>The key a template is cached under: the content-relative path without extension.</summary>
    public static bool TryNormalize(string? address, out string key, out string error)
    {
        key = "";
        if (string.IsNullOrWhiteSpace(address)) { error = "the address is empty"; return false; }
        var s = address.Trim().Replace('\\', '/');
        if (Path.IsPathRooted(s) || s.StartsWith('/')) { error = "an address is relative to the content folder, not a rooted path"; return false; }
        if (s.StartsWith(AssetsPrefix, StringComparison.OrdinalIgnoreCase)) s = s[AssetsPrefix.Length..];
        if (s.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) s = s[..^".json".Length];
        if (s.EndsWith(TemplateExtension, StringComparison.OrdinalIgnoreCase)) s = s[..^TemplateExtension.Length];
        var segments = s.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0) { error = "the address names no file"; return false; }
        if (segments.Any(p => p is "." or "..")) { error = "an address may not step out of the content folder"; return false; }
        key = string.Join('/', segments);
        error = "";
        return true;
    }

    /// <summary>
    /// Why a content-relative path that content names (a data asset, a material, a sound, a sprite,
    /// a texture) may not be read, or null when it may: like a template address, it may not be
    /// empty, rooted, or step out of the content folder through "." or "..".
    /// </summary>
    public static string? PathProblem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "the path is empty";
        var s = path.Trim().Replace('\\', '/');
        if (Path.IsPathRooted(s) || s.StartsWith('/') || (s.Length > 1 && s[1] == ':'))
            return $"'{path}' is relative to the content folder, not a rooted path";
        if (s.Split('/', StringSplitOptions.RemoveEmptyEntries).Any(p => p is "." or ".."))
            return $"'{path}' may not step out of the content folder";
        return null;
    }

    /// <summary>The content-relative file of a normalized key.</summary>
    public static string FileOf(string key) => key + TemplateFileSuffix;
}
