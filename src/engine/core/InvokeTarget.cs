using System.Collections.Concurrent;
using System.Reflection;

namespace Ironstrike.Engine;

/// <summary>
/// The method a delayed call by name runs, found once per behaviour type and name and shared by every
/// object of that type: a pooled enemy, a second load of a scene or a call made for the first time
/// late in play finds it ready, with nothing to build.
/// </summary>
internal abstract class InvokeTarget
{
    // By type, then by name: tables keyed and valued by references run the runtime's shared code,
    // compiled ahead, where a (type, name) pair as the key would be compiled by the JIT on first use.
    static readonly ConcurrentDictionary<Type, ConcurrentDictionary<string, InvokeTarget>> Known = new();

    public abstract void Call(Behaviour owner);

    public static InvokeTarget Of(Type type, string name)
    {
        if (!Known.TryGetValue(type, out var byName))
            byName = Known.GetOrAdd(type, static _ => new ConcurrentDictionary<string, InvokeTarget>(StringComparer.Ordinal));
        return byName.TryGetValue(name, out var found) ? found : byName.GetOrAdd(name, Make(type, name));
    }

    static InvokeTarget Make(Type type, string name)
    {
        var m = Behaviour.FindParameterless(type, name);
        if (m is null || m.ReturnType != typeof(void))
            return new Missing(type.Name + "." + name);
        var typed = typeof(Typed<>).MakeGenericType(m.DeclaringType!);
        return (InvokeTarget)Activator.CreateInstance(typed, m)!;
    }

    /// <summary>An open delegate over the method: the object comes with each call.</summary>
    sealed class Typed<T> : InvokeTarget where T : Behaviour
    {
        readonly Action<T> call;

        public Typed(MethodInfo method) => call = method.CreateDelegate<Action<T>>();

        public override void Call(Behaviour owner) => call((T)owner);
    }

    sealed class Missing : InvokeTarget
    {
        readonly string line;

        public Missing(string where) => line = "Delayed call to a missing method " + where;

        public override void Call(Behaviour owner) => owner.runtime.Log.Warning(line);
    }
}
