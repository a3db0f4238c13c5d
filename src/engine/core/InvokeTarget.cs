using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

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
        return new Open(m.DeclaringType!, m.CreateDelegate(typeof(Action<>).MakeGenericType(m.DeclaringType!)));
    }

    /// <summary>
    /// An open delegate over the method: the object comes with each call. It is an action of the
    /// method's own class, called through an action of any behaviour once the object is seen to be of
    /// that class; so no class of our own is made per method, and nothing is built by reflection's
    /// constructor call (which writes and compiles code of its own the second time it is used).
    /// </summary>
    sealed class Open : InvokeTarget
    {
        readonly Type declaring;
        readonly Action<Behaviour> call;

        public Open(Type declaring, Delegate typed)
        {
            this.declaring = declaring;
            call = Unsafe.As<Action<Behaviour>>(typed);
        }

        public override void Call(Behaviour owner)
        {
            if (!declaring.IsInstanceOfType(owner))
                throw new InvalidCastException($"{owner.GetType().Name} is not a {declaring.Name}");
            call(owner);
        }
    }

    sealed class Missing : InvokeTarget
    {
        readonly string line;

        public Missing(string where) => line = "Delayed call to a missing method " + where;

        public override void Call(Behaviour owner) => owner.runtime.Log.Warning(line);
    }
}
