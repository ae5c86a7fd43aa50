/// <summary>One entry of the assembly list "AssemblyConfig": an assembly's name and its kind.</summary>
[Serializable]
public class AssemblyInfo
{
    /// <summary>The assembly's name, with or without ".dll".</summary>
    public string Name;

    /// <summary>The kind; an entry without "Type" counts as AOT.</summary>
    public AssmblyType Type;

    public AssemblyInfo(string name, AssmblyType type)
    {
        Name = name;
        Type = type;
    }
}
