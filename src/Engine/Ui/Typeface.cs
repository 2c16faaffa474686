namespace Pibo.Engine;

/// <summary>A typeface by name. The backend chooses a face per character by script, so a text's font is a preference.</summary>
public sealed class Typeface
{
    public Typeface(string name) { this.name = name; }
    public string name { get; }
    public override string ToString() => name;
}
