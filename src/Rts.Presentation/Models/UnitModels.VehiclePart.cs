/*
 * Holds one part's measurements as read from JSON, where an absent key leaves the field at its
 * initializer. System.Text.Json skips public fields unless its options set IncludeFields, so
 * whatever deserializes this must turn that on.
 */
using System.Text.Json.Serialization;

namespace Rts.Presentation.Models;

public sealed partial class UnitModels
{
    /// <summary>Measurements of one part of the vehicle part set, in the part's own mesh units.</summary>
    public sealed class VehiclePart
    {
        [JsonPropertyName("baseWidth")]
        public float BaseWidth = 1f;

        [JsonPropertyName("baseHeight")]
        public float BaseHeight = 0.5f;

        /// <summary>
        /// Has no initializer, so an absent key gives 0; with the default top of 1, the head then
        /// spans one mesh unit.
        /// </summary>
        [JsonPropertyName("headBottom")]
        public float HeadBottom;

        [JsonPropertyName("headTop")]
        public float HeadTop = 1f;

        [JsonPropertyName("headPivot")]
        public float HeadPivot = 0.5f;

        [JsonPropertyName("headLength")]
        public float HeadLength = 1f;

        [JsonPropertyName("headWidth")]
        public float HeadWidth = 1f;

        [JsonPropertyName("frontY")]
        public float FrontY;

        [JsonPropertyName("width")]
        public float Width = 1f;

        [JsonPropertyName("depth")]
        public float Depth = 1f;

        [JsonPropertyName("height")]
        public float Height = 1f;

        [JsonPropertyName("length")]
        public float Length = 1f;
    }
}
