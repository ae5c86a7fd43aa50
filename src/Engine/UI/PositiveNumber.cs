namespace Engine.UI;

/// <summary>The check of the UI settings that take a positive, finite number.</summary>
internal static class PositiveNumber
{
    /// <summary>The value itself; otherwise an error naming the setting and the object it was given to.</summary>
    public static float Checked(float value, string setting, string objectName)
    {
        if (!(value > 0) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"{setting} \"{objectName}\" must be a positive number");
        return value;
    }
}
