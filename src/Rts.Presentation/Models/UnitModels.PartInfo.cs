/*
 * Holds the tank parts' joints as public fields, which the JSON reader fills because its options
 * include fields; Measure puts a plain new instance in use when the file gives nothing.
 */
using System.Text.Json.Serialization;

namespace Rts.Presentation.Models;

public sealed partial class UnitModels
{
    /// <summary>Where the tank parts join, as fractions of the imported chassis length; missing fields keep these defaults.</summary>
    public sealed class PartInfo
    {
        [JsonPropertyName("hullLength")]
        public float HullLength = 1f;

        [JsonPropertyName("hullWidth")]
        public float HullWidth = 1f;

        /// <summary>
        /// Must not be negative in a named chassis's file: Chassis reads a deck below zero as no
        /// model.
        /// </summary>
        [JsonPropertyName("deckHeight")]
        public float DeckHeight = 0.35f;

        [JsonPropertyName("turretWidth")]
        public float TurretWidth = 0.5f;

        [JsonPropertyName("turretHeight")]
        public float TurretHeight = 0.39f;

        [JsonPropertyName("barrelForward")]
        public float BarrelForward = 0.14f;

        [JsonPropertyName("barrelHeight")]
        public float BarrelHeight = 0.27f;

        [JsonPropertyName("barrelLength")]
        public float BarrelLength = 0.3f;
    }
}
