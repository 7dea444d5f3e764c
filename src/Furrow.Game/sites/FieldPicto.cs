using Furrow.Engine.Scenes;
using Furrow.Engine.UI;

/// <summary>Floating panel with a crop's icon over a site, shown while the player is near.</summary>
public class FieldPicto : SitePicto
{
    public void Init(string culture)
    {
        BindParts();
        var icon = Transform.Find("Background/IconField")?.GameObject.GetComponent<Image>();
        if (icon is not null)
        {
            icon.Sprite = PlantsManager.Require(Scene, this).GetResourceIcon(culture);
        }

        Hide(false);
    }
}
