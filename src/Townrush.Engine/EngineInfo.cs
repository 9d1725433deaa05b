/*
 * Gives the engine's own code one shared constant for its name.
 */
namespace Townrush.Engine;

internal static class EngineInfo
{
    public const string NAME = "Townrush.Engine";
}
