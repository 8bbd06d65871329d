using PowderRun.Engine;
using PowderRun.Engine.Rendering;

namespace PowderRun.Content.UI;

/// <summary>Looks up the kit's pictures; a missing one draws as a plain shape rather than failing the screen.</summary>
internal static class Art
{
    public static Sprite? TryGet(Element anyElement, string name) =>
        anyElement.Host.Services.Sprites.TryGet(name, out var sprite) ? sprite : null;
}
