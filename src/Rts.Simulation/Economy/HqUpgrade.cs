namespace Rts.Simulation.Economy;

/// <summary>One permanent headquarters upgrade of the campaign: its key, texts and the price of every level.</summary>
public sealed record HqUpgrade
{
    /// <summary>Creates an upgrade; it has as many levels as prices.</summary>
    public HqUpgrade(string id, string name, string description, IEnumerable<long> prices)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(prices);
        Id = id;
        Name = name;
        Description = description;
        Prices = Array.AsReadOnly(prices.ToArray());
    }

    /// <summary>The key, also the key of the profile's bought levels.</summary>
    public string Id { get; }

    /// <summary>The display name.</summary>
    public string Name { get; }

    /// <summary>The one-line text of the headquarters screen.</summary>
    public string Description { get; }

    /// <summary>The money price of level 1, 2, 3, …</summary>
    public IReadOnlyList<long> Prices { get; }

    /// <summary>The highest level that can be bought.</summary>
    public int MaxLevel => Prices.Count;
}
