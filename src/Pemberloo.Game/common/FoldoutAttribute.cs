namespace Pemberloo.Game.Common;

/// <summary>Groups fields of a component under a named fold in an inspector. Nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class FoldoutAttribute : Attribute
{
    public readonly string name;
    public readonly bool foldEverything;
    public readonly bool readOnly;
    public readonly bool styled;
    public readonly int colorNum;

    public FoldoutAttribute(string name, bool foldEverything = true, bool readOnly = false, bool styled = true, int index = 24)
    {
        this.name = name;
        this.foldEverything = foldEverything;
        this.readOnly = readOnly;
        this.styled = styled;
        colorNum = index;
    }
}
