namespace Pibo.Engine;

/// <summary>What the loop needs of a window: input, drawing, text measures, sound.</summary>
public interface IBackend
{
    /// <summary>Reads this frame's pointer and keys into the state (edges were cleared before).</summary>
    void PollInput(InputState input);
    /// <summary>Draws the frame's commands.</summary>
    void Render(DrawList list);
    ITextMeasurer TextMeasurer { get; }
    IAudioDevice Audio { get; }
    /// <summary>True once the window's close button was pressed.</summary>
    bool QuitRequested { get; }
    /// <summary>Whether the window has the focus.</summary>
    bool HasFocus { get; }
    /// <summary>Writes the last drawn frame to a PNG file; false when there is nothing to write.</summary>
    bool SaveScreenshot(string path);
}

/// <summary>A backend with no window: input comes only from tests, nothing is drawn, sound is silent.</summary>
public sealed class NullBackend : IBackend
{
    public ITextMeasurer TextMeasurer { get; } = new ApproximateTextMeasurer();
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public bool QuitRequested { get; set; }
    public bool HasFocus { get; set; } = true;
    public int RenderedFrames { get; private set; }
    public int LastCommandCount { get; private set; }
    private readonly Queue<Action<InputState>> _inputs = new();

    /// <summary>Queues a change of input for a coming frame; one change is applied per frame, in order.</summary>
    public void QueueInput(Action<InputState> change) => _inputs.Enqueue(change);
    public int PendingInputs => _inputs.Count;

    public void PollInput(InputState input)
    {
        if (_inputs.Count > 0) _inputs.Dequeue()(input);
    }
    public void Render(DrawList list) { RenderedFrames++; LastCommandCount = list.Count; }
    public bool SaveScreenshot(string path) => false;
}
