namespace Tolvane.Engine.Content;

/// <summary>
/// Lets content set a non-public field (or property) of a component, a plain class inside one, or a
/// data asset. Public fields and public settable properties are set without it. A leading
/// underscore is not part of the name content uses: "softCurrency" sets <c>_softCurrency</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// Base of the game's configuration records read from content/Data. Derive from it to get the
/// resource path the record was read from; any plain class can still be loaded with LoadData.
/// </summary>
public abstract class DataAsset
{
    [System.Text.Json.Serialization.JsonIgnore]
    public string ResourcePath { get; internal set; } = "";
}
