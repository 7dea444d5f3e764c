using Furrow.Engine.Scenes;
using Nerva.Inventory;

/// <summary>The tools a character shows in its hands while an action runs; tools are made for each action, not pooled.</summary>
public class CharacterTools : Behaviour
{
    protected Character? m_character;
    protected List<Tool> m_equipedTools = [];

    public IReadOnlyList<Tool> EquipedTools => m_equipedTools;

    public void Init()
    {
        m_equipedTools = [];
        m_character = GetComponent<Character>();
    }

    /// <summary>Shows every tool item of the inventory for <paramref name="action"/> in the variant asked for.</summary>
    public void EquipActionTool(ActionList action, bool special)
    {
        var inventory = InventoryManager.In(Scene);
        if (inventory is null)
        {
            return;
        }

        var owner = m_character?.Transform ?? Transform;
        foreach (var item in inventory.InventoryItems)
        {
            if (item is not InventoryToolItem tool || tool.Action != action || tool.SpecialVersion != special || tool.Template is null)
            {
                continue;
            }

            var instance = Scene.Instantiate(tool.Template);
            var component = instance.GetComponent<Tool>() ?? instance.AddComponent<Tool>();
            component.Init(owner, tool.DummyParentName, action);
            m_equipedTools.Add(component);
        }
    }

    /// <summary>Removes every equipped tool, whatever action it was equipped for.</summary>
    public void UnequipActionTool(ActionList action)
    {
        foreach (var tool in m_equipedTools)
        {
            if (!tool.IsDestroyed)
            {
                Scene.Destroy(tool.GameObject);
            }
        }

        m_equipedTools.Clear();
    }
}
