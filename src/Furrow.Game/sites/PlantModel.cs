/// <summary>The plant models a crop can grow as.</summary>
public enum PlantModel
{
    /// <summary>A tuft of thin stalks crowned by ears (wheat).</summary>
    Tuft,

    /// <summary>Feathery tops over a root in the soil (carrot).</summary>
    Root,

    /// <summary>A tall stalk with broad leaves and cobs (corn).</summary>
    Stalk,
}
