namespace Glossworks.Engine.Ui;

/// <summary>
/// What the controls of a world did, for feedback that belongs to no one control (a tap sound on every
/// button). One per world; listening to it changes nothing about input or hit testing.
/// </summary>
public sealed class UiFeedback
{
    public static UiFeedback Of(World world)
    {
        var f = world.GetSingleton<UiFeedback>();
        if (f == null) { f = new UiFeedback(); world.SetSingleton(f); }
        return f;
    }

    /// <summary>A button was pressed or a toggle clicked (before its own handlers run).</summary>
    public event Action<Selectable>? Clicked;

    internal void RaiseClicked(Selectable control) => Clicked?.Invoke(control);
}
