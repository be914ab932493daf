namespace ZamoFramework.Guide;

public sealed partial class GuideManager
{
    /// <summary>The game's side of the guide: builds the episodes and hears every start and end.</summary>
    public interface ICallback
    {
        /// <summary>The episodes of the main guide, in tutorial order.</summary>
        List<GuildEpisodeConfig> BuildGuideEpisodeConfigs();

        /// <summary>Called once per version step, so old progress can be moved (typically with JumpEpisode).</summary>
        void OnVersionUpgrade(int fromVersionCode, int newVersionCode, int guideEpisodeId, int guideStepId)
        {
        }

        void OnGuideStart(int guideEpisodeId)
        {
        }

        void OnGuideEnd()
        {
        }

        void OnTriggerGuideStart(int guideEpisodeId)
        {
        }

        void OnTriggerGuideEnd(int guideEpisodeId)
        {
        }

        void OnTriggerGuideStepEnd(int guideEpisodeId, int guideStepId)
        {
        }

        /// <summary>After a main-guide step's start condition held; receives the step's id.</summary>
        void OnGuideStepStart(int guideStepId)
        {
        }

        void OnGuideStepEnd(int guideEpisodeId, int guideStepId)
        {
        }
    }

    /// <summary>One episode of the tutorial: its id and a factory building it anew for every run.</summary>
    public sealed class GuildEpisodeConfig
    {
        public GuildEpisodeConfig(int id, Func<GuideEpisode> buildEpisode)
        {
            ArgumentNullException.ThrowIfNull(buildEpisode);
            Id = id;
            BuildEpisode = buildEpisode;
        }

        public int Id { get; }

        public Func<GuideEpisode> BuildEpisode { get; }
    }
}
