using Ironstrike.Engine;
using Rlgl = Ironstrike.Desktop.RlglCalls;

namespace Ironstrike.Desktop;

/// <summary>
/// Clears only the depth buffer, so the weapon in hand is never cut by a wall it pokes into. raylib
/// offers no such call; the system's OpenGL library does, on the context raylib made current.
/// </summary>
public sealed class ClearDepth
{
    public ClearDepth(Log log)
    {
        if (!GlDirect.Available)
            log.Warning("The OpenGL library was not found; the weapon view is drawn without its own depth");
    }

    public void Clear()
    {
        Rlgl.DrawRenderBatchActive();
        GlDirect.Depth();
        Rlgl.DepthCleared();
    }

    /// <summary>True when <see cref="Block"/> can work on this driver.</summary>
    public bool CanBlock => GlDirect.CanBlock;

    /// <summary>
    /// Sets the depth inside the scissor in force to the nearest there is, so nothing drawn after it
    /// with the depth test on shades a pixel there: the software rasteriser then skips those pixels
    /// before running their shader.
    /// </summary>
    public void Block()
    {
        if (!CanBlock)
            return;
        Rlgl.DrawRenderBatchActive();
        GlDirect.Block();
        Rlgl.DepthBlocked();
    }
}
