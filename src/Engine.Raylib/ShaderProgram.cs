using System.Numerics;
using Raylib_cs;

namespace Engine.Render;

/// <summary>
/// The batched program and its parameter slots: a style's parameters go into a free slot, which the style's
/// vertices then name. Slots are reused after the pending quads are drawn.
/// </summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly int[] params0 = new int[ShaderSources.Slots];
    private readonly int[] params1 = new int[ShaderSources.Slots];
    private readonly int[] extraColor = new int[ShaderSources.Slots];
    private readonly int maskPass;
    private readonly DrawStyle[] slotStyles = new DrawStyle[ShaderSources.Slots];
    private float maskPassValue = -1f;

    private ShaderProgram(Shader shader)
    {
        Shader = shader;
        for (int i = 0; i < ShaderSources.Slots; i++)
        {
            params0[i] = Raylib.GetShaderLocation(shader, $"params0[{i}]");
            params1[i] = Raylib.GetShaderLocation(shader, $"params1[{i}]");
            extraColor[i] = Raylib.GetShaderLocation(shader, $"extraColor[{i}]");
        }
        maskPass = Raylib.GetShaderLocation(shader, "maskPass");
    }

    public Shader Shader { get; }

    /// <summary>Slots holding the parameters of quads not yet drawn.</summary>
    public int SlotsInUse { get; private set; }

    public static ShaderProgram Compile()
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex, ShaderSources.Fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the renderer's shader did not compile (GLSL 330 needs OpenGL 3.3; the driver's log is above)");
        return new ShaderProgram(shader);
    }

    /// <summary>The slot for the style's parameters, or -1 when every slot is taken by pending quads.</summary>
    public int SlotFor(in DrawStyle style)
    {
        if (SlotsInUse > 0 && SameParameters(slotStyles[SlotsInUse - 1], style)) return SlotsInUse - 1;
        if (SlotsInUse == ShaderSources.Slots) return -1;
        int slot = SlotsInUse++;
        slotStyles[slot] = style;
        Set(params0[slot], style.Params0);
        Set(params1[slot], style.Params1);
        var c = style.ExtraColor;
        Set(extraColor[slot], new Vector4(c.R, c.G, c.B, c.A));
        return slot;
    }

    /// <summary>Called once the pending quads are drawn: every slot is free again.</summary>
    public void ReleaseSlots() => SlotsInUse = 0;

    /// <summary>Sets whether fragments are cut by alpha for a mask shape; the caller has drawn what was pending.</summary>
    public void SetMaskPass(bool on)
    {
        float value = on ? 1f : 0f;
        if (value == maskPassValue || maskPass < 0) return;
        maskPassValue = value;
        Raylib.SetShaderValue(Shader, maskPass, &value, ShaderUniformDataType.Float);
    }

    /// <summary>Forgets what was set, for a new frame.</summary>
    public void Reset()
    {
        SlotsInUse = 0;
        maskPassValue = -1f;
    }

    private static bool SameParameters(in DrawStyle a, in DrawStyle b) =>
        a.Params0 == b.Params0 && a.Params1 == b.Params1 && a.ExtraColor == b.ExtraColor;

    private void Set(int location, Vector4 value)
    {
        if (location >= 0) Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec4);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
