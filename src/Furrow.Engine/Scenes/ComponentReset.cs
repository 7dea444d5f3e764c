using System.Reflection;
using System.Reflection.Emit;

namespace Furrow.Engine.Scenes;

/// <summary>
/// Puts a component of one type, removed from its object, back to the state of a new one, so that the
/// object can add it again (<see cref="GameObject.AddRemoved"/>) instead of making a new one: every field
/// of the type and its bases below <see cref="Component"/>, the engine's lifecycle state included, is
/// copied from a pristine instance that is never attached. Fields marked <see cref="KeepOnReuseAttribute"/>
/// keep their value. The fields are found once, and the copy is compiled, so a reset allocates nothing.
/// </summary>
public sealed class ComponentReset
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly Component m_pristine;
    private readonly Action<Component, Component> m_copy;

    private ComponentReset(Component pristine, Action<Component, Component> copy)
    {
        m_pristine = pristine;
        m_copy = copy;
    }

    /// <summary>The exact type of the components this resets.</summary>
    public Type Type => m_pristine.GetType();

    /// <summary>
    /// A reset to the state of <paramref name="pristine"/> (a new, unattached instance, kept and never
    /// attached), or none, with the reason, when copying it could not give the state of a new component:
    /// a field holds an object made with the component (a list, a filled array, a call bound to it) that
    /// every reused component would then share. Such a field is either made a <see cref="KeepOnReuseAttribute"/>
    /// buffer, or the components of the type are made anew each time.
    /// </summary>
    public static ComponentReset? Create(Component pristine, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(pristine);
        reason = null;
        if (pristine.IsAttachedOnce)
        {
            reason = $"{pristine.GetType().Name}: the pristine instance is attached to an object";
            return null;
        }

        var type = pristine.GetType();
        var fields = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Declared))
            {
                if (f.IsDefined(typeof(KeepOnReuseAttribute), false))
                {
                    continue;
                }

                if (!IsShareable(f.GetValue(pristine), pristine, 0))
                {
                    reason = $"{type.Name}.{f.Name} holds an object of its own ({f.GetValue(pristine)!.GetType().Name}) that reused components would share";
                    return null;
                }

                fields.Add(f);
            }
        }

        var method = new DynamicMethod("Reset" + type.Name, null, [typeof(Component), typeof(Component)], typeof(ComponentReset).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        foreach (var f in fields)
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }

        il.Emit(OpCodes.Ret);
        return new ComponentReset(pristine, method.CreateDelegate<Action<Component, Component>>());
    }

    /// <summary>Copies the pristine state into <paramref name="target"/>, a removed component of <see cref="Type"/>.</summary>
    internal void Apply(Component target)
    {
        if (target.GetType() != Type)
        {
            throw new ArgumentException($"A reset of {Type.Name} cannot reset a {target.GetType().Name}", nameof(target));
        }

        m_copy(m_pristine, target);
    }

    // What a copy may share with the pristine instance: nothing that can change, nothing bound to it.
    private static bool IsShareable(object? value, Component pristine, int depth)
    {
        switch (value)
        {
            case null or string or System.Type or Enum:
                return true;
            case Array array:
                return array.Length == 0;
            case Delegate d:
                // Static lambdas hang on the compiler's shared cache object; anything else may hold state.
                return d.Target is null || (d.Target.GetType().Name == "<>c" && !ReferenceEquals(d.Target, pristine));
        }

        var type = value.GetType();
        if (type.IsPrimitive || value is decimal)
        {
            return true;
        }

        if (!type.IsValueType || depth > 4)
        {
            return false;
        }

        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!IsShareable(f.GetValue(value), pristine, depth + 1))
            {
                return false;
            }
        }

        return true;
    }
}
