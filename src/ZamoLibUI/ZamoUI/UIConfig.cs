using Engine;
using ZamoUtils;

namespace ZamoUI;

/// <summary>The framework's look and timing. Start-up installs the game's; the first read before that installs defaults.</summary>
public sealed class UIConfig
{
    private static UIConfig? s_config;

    public UIConfig()
    {
        PrimaryColor = Defaults.PrimaryColor;
        SecondPrimaryColor = Defaults.SecondPrimaryColor;
        TitleTextColor = Defaults.TitleTextColor;
        ContentTextColor = Defaults.ContentTextColor;
        BackgroundColor = Defaults.BackgroundColor;
        TransitionDuration = Defaults.TransitionDuration;
        LongPressDurationInSeconds = Defaults.LongPressDurationInSeconds;
    }

    public static UIConfig Config
    {
        get => s_config ??= new UIConfig();
        set => s_config = value;
    }

    public Color PrimaryColor { get; set; }

    public Color SecondPrimaryColor { get; set; }

    public Color TitleTextColor { get; set; }

    public Color ContentTextColor { get; set; }

    public Color BackgroundColor { get; set; }

    /// <summary>Seconds the alert dialog and bottom sheet take to fade and slide.</summary>
    public float TransitionDuration { get; set; }

    public float LongPressDurationInSeconds { get; set; }

    /// <summary>Played by buttons without a click sound of their own.</summary>
    public SoundConfig DefaultClickSound { get; set; }

    public static class Defaults
    {
        public const float TransitionDuration = 0.2f;
        public const float LongPressDurationInSeconds = 1.0f;

        public static Color PrimaryColor => FromArgb(0xFF4440C4);

        public static Color SecondPrimaryColor => FromArgb(0xFF6662E6);

        public static Color TitleTextColor => FromArgb(0xFF323232);

        public static Color ContentTextColor => FromArgb(0xFF717171);

        public static Color BackgroundColor => FromArgb(0xFFF6F6F6);

        private static Color FromArgb(uint argb) => new(
            ((argb >> 16) & 0xFF) / 255f, ((argb >> 8) & 0xFF) / 255f, (argb & 0xFF) / 255f, ((argb >> 24) & 0xFF) / 255f);
    }

    /// <summary>Fills one configuration; <see cref="Build"/> hands back that same object and installs nothing.</summary>
    public sealed class Builder
    {
        private readonly UIConfig _builtConfig = new();

        public Builder SetPrimaryColor(Color color)
        {
            _builtConfig.PrimaryColor = color;
            return this;
        }

        public Builder SetSecondPrimaryColor(Color color)
        {
            _builtConfig.SecondPrimaryColor = color;
            return this;
        }

        public Builder SetTitleTextColor(Color color)
        {
            _builtConfig.TitleTextColor = color;
            return this;
        }

        public Builder SetBackgroundColor(Color color)
        {
            _builtConfig.BackgroundColor = color;
            return this;
        }

        public Builder SetTransitionDuration(float seconds)
        {
            _builtConfig.TransitionDuration = seconds;
            return this;
        }

        public Builder SetLongPressDuration(float seconds)
        {
            _builtConfig.LongPressDurationInSeconds = seconds;
            return this;
        }

        public Builder SetDefaultClickSound(SoundConfig sound)
        {
            _builtConfig.DefaultClickSound = sound;
            return this;
        }

        public UIConfig Build() => _builtConfig;
    }
}
