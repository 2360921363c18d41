using Glossworks.Engine;
using Glossworks.Engine.Ui;

namespace Glossworks.Game.Screens.Settings;

/// <summary>A progress dot with two marks, playing and completed; each call only ever turns its mark on.</summary>
public sealed class CustomDoubleToggle : Component
{
    public Toggle? PlayingToggle;
    public Toggle? CompletedToggle;

    public void OnPlayingToggle() { if (PlayingToggle != null) PlayingToggle.isOn = true; }
    public void OnCompleteToggle() { if (CompletedToggle != null) CompletedToggle.isOn = true; }
}
