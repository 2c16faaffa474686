namespace Framework.Service;

/// <summary>An alternative of the player-modelling questions, and what each does to difficulty and speed.</summary>
public sealed class GametuneAnswer
{
    public GametuneAnswer(string value) => Value = value;

    public string Value { get; }

    public static GametuneAnswer Normal => new("normal");
    public static GametuneAnswer Easy => new("easy");
    public static GametuneAnswer Medium => new("medium");
    public static GametuneAnswer Hard => new("hard");

    /// <summary>The extra level difficulty of an answer; any other text counts as "normal".</summary>
    public static int additionLevel(string value) => value switch
    {
        "easy" => -2,
        "medium" => 2,
        "hard" => 4,
        _ => 0,
    };

    /// <summary>The game-speed ratio of an answer; any other text counts as "normal".</summary>
    public static float gamespeedRatio(string value) => value switch
    {
        "easy" => 0.75f,
        "medium" => 0.8f,
        "hard" => 0.9f,
        _ => 1.0f,
    };
}
