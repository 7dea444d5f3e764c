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
            if (quantity >= 2)
            {
                nb.SetNumber(quantity);
            }
            else
            {
                nb.Content = string.Empty;
            }
        }

        if (Transform.Find("Value")?.GameObject.GetComponent<Text>() is { } value)
        {
            value.Write($"{price}<sprite=0/>");
        }
    }
}
