using Pibo.Engine;

/// <summary>A label: <see cref="Value"/> is the text last set, written into the engine text.</summary>
public class XText : Behaviour
{
    private Text? _text;
    private string _value = "";

    /// <summary>The engine text; a label without one fails when it is created.</summary>
    public Text? Text { get => _text; set => _text = value; }

    protected override void Awake()
    {
        if (_text is null) throw new NullReferenceException($"XText on '{gameObject.name}' has no text component");
    }

    /// <summary>The string last set, not what the engine text shows now.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = value;
            callSetter();
        }
    }

    public void callSetter() => _text!.text = _value;

    public Color Color
    {
        set => _text!.color = value;
    }
}
