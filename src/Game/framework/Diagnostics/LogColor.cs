/*
 * Prefixes each line with the tag given at construction and writes it at Info level, whatever its
 * colour, so LogRed marks a line without raising its severity.
 */
using EngineLog = Pibo.Engine.Log;

namespace ZLog;

/// <summary>Writes tagged lines, optionally in colour markup, to the engine's console log.</summary>
public sealed class LogColor
{
    private readonly string _tag;

    public LogColor(string tag) { _tag = tag; }

    public void LogGreen(string log) => EngineLog.Info(string.Format("{0}: <color=green>{1}</color>", _tag, log));

    public void LogYellow(string log) => EngineLog.Info(string.Format("{0}: <color=yellow>{1}</color>", _tag, log));

    public void LogRed(string log) => EngineLog.Info(string.Format("{0}: <color=red>{1}</color>", _tag, log));

    /// <summary>
    /// Text goes in as a format argument, so braces print unchanged.
    /// </summary>
    public void Log(string log) => EngineLog.Info(string.Format("{0}: {1}", _tag, log));
}
