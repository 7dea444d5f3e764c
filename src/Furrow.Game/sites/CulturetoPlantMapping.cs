/// <summary>One row of the culture table: a crop or another resource, its plant and collectible pool ids and its yield.</summary>
public sealed class CulturetoPlantMapping
{
    public string Culture = string.Empty;
    public string Plant = string.Empty;
    public string DropResource = string.Empty;
    public int Yield = 1;

    public CulturetoPlantMapping()
    {
    }

    public CulturetoPlantMapping(string culture, string plant, string dropResource, int yield = 1)
    {
        Culture = culture;
        Plant = plant;
        DropResource = dropResource;
        Yield = yield;
    }
}
