namespace Glossworks.Engine.Platform;

/// <summary>The app and the device it runs on.</summary>
public interface IAppInfo
{
    string Version { get; }
    string PackageId { get; }
    string DeviceModel { get; }
    string GraphicsDevice { get; }
    int ProcessorCount { get; }
    /// <summary>Processor frequency in MHz (0 when unknown).</summary>
    int ProcessorFrequencyMhz { get; }
    int SystemMemoryMb { get; }
    /// <summary>Graphics memory in MB (0 when unknown).</summary>
    int GraphicsMemoryMb { get; }
    /// <summary>Shader level: 50 means shader model 5.0.</summary>
    int GraphicsShaderLevel { get; }
}

/// <summary>The engine's quality levels and frame-rate target.</summary>
public interface IQualitySettings
{
    int QualityLevel { get; }
    void SetQualityLevel(int index, bool applyExpensiveChanges);
    /// <summary>Frames per second the host aims for; -1 for the platform default.</summary>
    int TargetFrameRate { get; set; }
}
