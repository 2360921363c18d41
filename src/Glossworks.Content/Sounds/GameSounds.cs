using Glossworks.Engine.Audio;
using Glossworks.Game.Services;

namespace Glossworks.Content.Sounds;

/// <summary>Every sound of the game as one bank: the effects first (they are short and needed first), then the music.</summary>
public static class GameSounds
{
    public static SoundBank CreateBank() =>
        new(EffectSounds.Recipes().Append((SoundCues.Music, (Func<SoundClip>)MusicLoop.Make)));
}
