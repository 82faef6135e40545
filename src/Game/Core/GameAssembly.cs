/*
 * Declares an empty internal static class with no state or behaviour.
 */
namespace Tolvane;
internal static class GameAssembly { }
