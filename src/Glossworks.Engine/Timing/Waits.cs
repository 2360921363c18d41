namespace Glossworks.Engine;

/// <summary>What a timed sequence may yield. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given game seconds; a wait of 0 still resumes on a later frame.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Waits real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float Seconds { get; }
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

public sealed class WaitUntil : YieldInstruction
{
    public Func<bool> Predicate { get; }
    public WaitUntil(Func<bool> predicate) { Predicate = predicate; }
}

public sealed class WaitWhile : YieldInstruction
{
    public Func<bool> Predicate { get; }
    public WaitWhile(Func<bool> predicate) { Predicate = predicate; }
}

/// <summary>A running timed sequence; yield it from another sequence to wait for it.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component? owner) { Owner = owner; }
    public Component? Owner { get; }
    public bool IsDone { get; internal set; }
}
