using System.Text.Json.Serialization;

namespace Rts.Presentation.Models;

public sealed partial class UnitModels
{
    /// <summary>The vehicle part set's measurements; a part missing from the file is null and nothing is built from it.</summary>
    public sealed class VehiclePartSet
    {
        [JsonPropertyName("rocket")]
        public VehiclePart? Rocket;

        [JsonPropertyName("laser")]
        public VehiclePart? Laser;

        [JsonPropertyName("gun")]
        public VehiclePart? Gun;

        [JsonPropertyName("gun2")]
        public VehiclePart? Gun2;

        [JsonPropertyName("gun3")]
        public VehiclePart? Gun3;

        [JsonPropertyName("gun4")]
        public VehiclePart? Gun4;

        [JsonPropertyName("cannon")]
        public VehiclePart? Cannon;

        [JsonPropertyName("mortar")]
        public VehiclePart? Mortar;

        [JsonPropertyName("crane")]
        public VehiclePart? Crane;

        [JsonPropertyName("arm")]
        public VehiclePart? Arm;

        [JsonPropertyName("cartop")]
        public VehiclePart? Cartop;

        /// <summary>The kit turret entry of a turret model name, or null.</summary>
        public VehiclePart? Turret(string name) => name switch
        {
            "rocket" => Rocket,
            "laser" => Laser,
            "gun" => Gun,
            "gun2" => Gun2,
            "gun3" => Gun3,
            "gun4" => Gun4,
            "cannon" => Cannon,
            "mortar" => Mortar,
            _ => null,
        };
    }
}
