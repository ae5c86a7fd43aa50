namespace Engine.Text;

/// <summary>A laid-out line: its characters (a range of the layout's), its width, left edge and baseline.</summary>
public readonly record struct TextLine(int First, int Count, float Width, float X, float Baseline, bool Shown);
