using System.Reflection;

namespace Engine.Scenes;

// A saved value and the field or property it goes to.
internal sealed class SceneFileValue(MemberInfo member, object? value)
{
    public MemberInfo Member { get; } = member;

    public object? Value { get; } = value;

    public void WriteTo(Component component)
    {
        if (Member is FieldInfo field) field.SetValue(component, Value);
        else ((PropertyInfo)Member).SetValue(component, Value);
    }
}
