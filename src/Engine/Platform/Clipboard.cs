namespace Pibo.Engine;

/// <summary>Where the clipboard's text lives: the window's system clipboard, or memory without one.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>The system clipboard's text. Without a window it is kept in memory, so tests can paste.</summary>
public static class Clipboard
{
    private sealed class MemoryClipboard : IClipboard
    {
        private string _text = "";
        public string GetText() => _text;
        public void SetText(string text) => _text = text;
    }

    public static IClipboard Provider { get; set; } = new MemoryClipboard();

    /// <summary>The clipboard's text; the empty text when it cannot be read.</summary>
    public static string text
    {
        get
        {
            try { return Provider.GetText() ?? ""; }
            catch (Exception e)
            {
                Log.Warning("Clipboard: could not be read (" + e.GetType().Name + ")");
                return "";
            }
        }
        set
        {
            try { Provider.SetText(value ?? ""); }
            catch (Exception e) { Log.Warning("Clipboard: could not be written (" + e.GetType().Name + ")"); }
        }
    }

    public static void Reset() => Provider = new MemoryClipboard();
}
