namespace entry;

public partial class GameLauncher
{
    /// <summary>
    /// Sizes the main canvas against the design stage for a screen of w x h pixels: writes the published canvas size
    /// and scale and returns the scaler's match weight (0 width, 1 height). The caps limit only the published values.
    /// </summary>
    internal static float SizeCanvas(float w, float h)
    {
        float stageW = GameLauncherUtil.STAGE_W;
        float stageH = GameLauncherUtil.STAGE_H;
        float match;
        if (stageW - stageH / h * w > 0f)
        {
            match = 0f;
            GameLauncherUtil.CANVAS_W = stageW;
            GameLauncherUtil.CANVAS_H = stageW / w * h;
        }
        else
        {
            match = 1f;
            GameLauncherUtil.CANVAS_W = stageH / h * w;
            GameLauncherUtil.CANVAS_H = stageH;
        }
        if (GameLauncherUtil.CANVAS_W > stageW + 100f) GameLauncherUtil.CANVAS_W = stageW + 100f;
        if (GameLauncherUtil.CANVAS_H > stageH + 200f) GameLauncherUtil.CANVAS_H = stageH + 200f;
        if (match == 0f && GameLauncherUtil.CANVAS_H > stageH) GameLauncherUtil.SCALE_STAGE = GameLauncherUtil.CANVAS_H / stageH;
        else if (match == 1f && GameLauncherUtil.CANVAS_W > stageW) GameLauncherUtil.SCALE_STAGE = GameLauncherUtil.CANVAS_W / stageW;
        return match;
    }
}
