using Glossworks.Engine;
using Glossworks.Engine.Platform;

namespace Glossworks.Game.Services;

/// <summary>The engine's quality levels, by index.</summary>
public enum eQualityLevel { VeryLow = 0, Low = 1, Medium = 2, High = 3, VeryHigh = 4, Ultra = 5 }

/// <summary>Picks the quality level and the frame-rate target from the device when the scene starts.</summary>
public sealed class GameQualitySetting : Component
{
    public eQualityLevel quality;
    /// <summary>Processor frequency, MHz.</summary>
    public float cpuFrequency;
    /// <summary>Graphics shader level (50 = shader model 5.0).</summary>
    public float shaderLevel;
    /// <summary>Graphics memory, MB.</summary>
    public float vram;
    public int processors;

    protected override void Awake() => AutoChooseQualityLevel();

    /// <summary>Reads the device, applies the chosen level and frame rate, and returns the level index (0, 1 or 2).</summary>
    public int AutoChooseQualityLevel()
    {
        var device = World.Services.Get<IAppInfo>();
        cpuFrequency = device?.ProcessorFrequencyMhz ?? 0;
        vram = device?.GraphicsMemoryMb ?? 0;
        shaderLevel = device?.GraphicsShaderLevel ?? 0;
        processors = device?.ProcessorCount ?? 0;

        int index = Choose(cpuFrequency, vram, shaderLevel, processors);
        quality = (eQualityLevel)index;
        var q = World.Services.Get<IQualitySettings>();
        if (q != null)
        {
            q.SetQualityLevel(index, true);
            q.TargetFrameRate = TargetFrameRateFor(index);
        }
        return index;
    }

    /// <summary>The quality index for a device: 2 (Medium), 1 (Low) or 0 (VeryLow).</summary>
    public static int Choose(float cpuMhz, float vramMb, float shader, int processorCount)
    {
        int index;
        if ((cpuMhz >= 2300 && vramMb >= 2000 && shader >= 50) || (cpuMhz >= 2400 && vramMb >= 1600 && shader >= 50))
            index = (int)eQualityLevel.Medium;
        else if (cpuMhz >= 2000 && ((vramMb >= 1000 && shader >= 50) || (vramMb >= 1600 && shader >= 45)))
            index = (int)eQualityLevel.Low;
        else
            index = (int)eQualityLevel.VeryLow;
        if (processorCount <= 2) index = (int)eQualityLevel.VeryLow;
        return index;
    }

    public static int TargetFrameRateFor(int index) => index == 0 ? 30 : 60;
}
