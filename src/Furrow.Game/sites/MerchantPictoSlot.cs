using System.Globalization;
using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>One trade on the merchant's picto: the icon of what is taken, the pack size and the price.</summary>
public class MerchantPictoSlot : Behaviour
{
    public void Init(string? icon, int price, int quantity)
    {
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = icon;
        }

        if (Transform.Find("Nb")?.GameObject.GetComponent<Text>() is { } nb)
        {
            nb.Content = quantity >= 2 ? quantity.ToString(CultureInfo.InvariantCulture) : string.Empty;
        }

        if (Transform.Find("Value")?.GameObject.GetComponent<Text>() is { } value)
        {
            value.Content = price.ToString(CultureInfo.InvariantCulture) + "<sprite=0/>";
        }
    }
}
