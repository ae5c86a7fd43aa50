namespace Engine.Scenes;

/// <summary>Marks a component that lives on a rectangle transform; adding it turns the object's transform into one.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RequiresRectTransformAttribute : Attribute
{
}
