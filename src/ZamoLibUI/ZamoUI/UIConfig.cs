using ZamoUtils;

namespace ZamoUI;

/// <summary>The UI framework's settings the start-up installs: the long-press time and the default click sound.</summary>
public sealed class UIConfig
{
    private static UIConfig? s_config;

    public static UIConfig Config
    {
        get => s_config ??= new UIConfig();
        set => s_config = value;
    }

    public float LongPressDurationInSeconds { get; set; } = 1.0f;

    /// <summary>Played by buttons without a click sound of their own.</summary>
    public SoundConfig DefaultClickSound { get; set; }

    public sealed class Builder
    {
        private readonly UIConfig _builtConfig = new();

        public Builder SetLongPressDuration(float longPressDurationInSeconds)
        {
            _builtConfig.LongPressDurationInSeconds = longPressDurationInSeconds;
            return this;
        }

        public Builder SetDefaultClickSound(SoundConfig clickSoundConfig)
        {
            _builtConfig.DefaultClickSound = clickSoundConfig;
            return this;
        }

        public UIConfig Build() => _builtConfig;
    }
}
