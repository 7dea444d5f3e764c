/// <summary>One row of the culture table: plant and collectible pool ids and the yield of a crop or resource.</summary>
public class CulturetoPlantMapping
{
    public string Culture = string.Empty;
    public string Plant = string.Empty;
    public string DropResource = string.Empty;
    public int Yield = 1;
}
