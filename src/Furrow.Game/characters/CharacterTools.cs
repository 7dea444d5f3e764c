using Furrow.Engine.Scenes;
using Nerva.Inventory;

/// <summary>
/// The tools a character shows in its hands while an action runs. An unequipped tool is hidden and kept
/// for the next action that shows the same tool: a farmer starts an action at every step of a field's
/// cycle, and making and destroying the tool's objects each time was most of what worked fields allocated.
/// </summary>
public class CharacterTools : Behaviour
{
    protected Character? m_character;
    protected List<Tool> m_equipedTools = [];

    private InventoryManager? m_inventory;

    // Hidden tools waiting to be shown again, with the template each was made from.
    private readonly List<(GameObject Template, Tool Tool)> m_spareTools = [];
    private readonly Dictionary<Tool, GameObject> m_templateOf = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<Tool> EquipedTools => m_equipedTools;

    public void Init()
    {
        m_equipedTools = [];
        m_character = GetComponent<Character>();
    }

    /// <summary>Shows every tool item of the inventory for <paramref name="action"/> in the variant asked for.</summary>
    public void EquipActionTool(ActionList action, bool special)
    {
        var inventory = m_inventory ??= InventoryManager.Require(Scene, this);

        var owner = m_character?.Transform ?? Transform;
        // By index: enumerating the read-only list would box its enumerator at every action.
        var items = inventory.InventoryItems;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is not InventoryToolItem tool || tool.Action != action || tool.SpecialVersion != special || tool.Template is null)
            {
                continue;
            }

            var component = TakeSpare(tool.Template);
            if (component is null)
            {
                var instance = Scene.Instantiate(tool.Template);
                component = instance.GetComponent<Tool>() ?? instance.AddComponent<Tool>();
                m_templateOf[component] = tool.Template;
            }

            component.Init(owner, tool.DummyParentName, action);
            m_equipedTools.Add(component);
        }
    }

    /// <summary>
    /// Puts away the tools equipped for <paramref name="action"/>; the tools of the character's other
    /// running actions stay in its hands (a sowing that ends leaves the pickaxe of a running mining).
    /// </summary>
    public void UnequipActionTool(ActionList action)
    {
        for (var i = m_equipedTools.Count - 1; i >= 0; i--)
        {
            var tool = m_equipedTools[i];
            if (!tool.IsDestroyed && tool.Action != action)
            {
                continue;
            }

            m_equipedTools.RemoveAt(i);
            if (tool.IsDestroyed || tool.GameObject.IsDestroying)
            {
                m_templateOf.Remove(tool);
            }
            else if (m_templateOf.TryGetValue(tool, out var template))
            {
                tool.GameObject.SetActive(false);
                m_spareTools.Add((template, tool));
            }
            else
            {
                Scene.Destroy(tool.GameObject);
            }
        }
    }

    protected override void OnDestroy()
    {
        // Spares left at the root of the scene (a tool without its hand) go with their character.
        foreach (var (_, tool) in m_spareTools)
        {
            if (!tool.IsDestroyed)
            {
                Scene.Destroy(tool.GameObject);
            }
        }

        m_spareTools.Clear();
        m_templateOf.Clear();
    }

    /// <summary>A hidden tool made from <paramref name="template"/>, shown again; none if there is none.</summary>
    private Tool? TakeSpare(GameObject template)
    {
        for (var i = m_spareTools.Count - 1; i >= 0; i--)
        {
            var (from, tool) = m_spareTools[i];
            if (tool.IsDestroyed || tool.GameObject.IsDestroying)
            {
                m_spareTools.RemoveAt(i);
                m_templateOf.Remove(tool);
            }
            else if (ReferenceEquals(from, template))
            {
                m_spareTools.RemoveAt(i);
                tool.GameObject.SetActive(true);
                return tool;
            }
        }

        return null;
    }
}
