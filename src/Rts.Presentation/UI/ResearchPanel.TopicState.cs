namespace Rts.Presentation.UI;

public sealed partial class ResearchPanel
{
    /// <summary>Where a research topic stands for the player, as the panel sorts and shows it.</summary>
    public enum TopicState
    {
        /// <summary>Can be researched now.</summary>
        Available = 0,

        /// <summary>Researched by the lab shown (or, for all labs, by one of them).</summary>
        ResearchingHere = 1,

        /// <summary>Researched by another of the player's structures.</summary>
        ResearchingElsewhere = 2,

        /// <summary>Not yet researchable.</summary>
        Locked = 3,

        /// <summary>Completed.</summary>
        Done = 4,

        /// <summary>Prerequisites done but no blueprint owned.</summary>
        NeedsBlueprint = 5,
    }
}
