using System.Collections;
using System.Numerics;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.Input;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Storage;

namespace Ironstrike.Engine;

/// <summary>
/// A scripted component: the game's logic. Adds timed routines, delayed calls by name and short
/// paths to the services the host owns (time, random, store, log, input, physics, scenes).
/// </summary>
public abstract class Behaviour : Component
{
    internal readonly List<Routine> routines = new();

    protected GameTime Time => runtime.Time;

    protected GameRandom Random => runtime.Random;

    protected PrefsStore Store => runtime.Store;

    protected Log Log => runtime.Log;

    protected InputState Input => runtime.Input;

    protected PhysicsWorld Physics => runtime.Physics;

    protected SceneManager SceneManager => runtime.Scenes;

    protected AudioSystem Audio => runtime.Audio;

    /// <summary>Starts a timed routine. It runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => runtime.StartRoutine(this, body);

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, with no handle to stop it by (it stops with
    /// its object, or with <see cref="StopAllRoutines"/>): its record is reused once it has ended, so a
    /// routine started in play with a body the caller keeps makes nothing.
    /// </summary>
    public void RunRoutine(IEnumerator body) => runtime.RunRoutine(this, body);

    /// <summary>Stops one routine of this behaviour; it never resumes.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.owner, this))
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = 0; i < routines.Count; i++)
            routines[i].Stop();
        routines.Clear();
    }

    /// <summary>Calls the named parameterless method of this behaviour after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string methodName, float seconds) => runtime.Invokes.Schedule(this, methodName, InvokeTarget.Of(GetType(), methodName), seconds, -1f);

    /// <summary>Calls the named method after <paramref name="seconds"/>, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatRate) =>
        runtime.Invokes.Schedule(this, methodName, InvokeTarget.Of(GetType(), methodName), seconds, Math.Max(repeatRate, 0.0001f));

    /// <summary>
    /// Finds now the method a later delayed call by this name will run (it is looked up once per type
    /// and name), so a first call made in play, a scene's load after, has nothing to look up.
    /// </summary>
    public void PrepareInvoke(string methodName) => InvokeTarget.Of(GetType(), methodName);

    /// <summary>Cancels every delayed call of this behaviour.</summary>
    public void CancelInvoke() => runtime.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => runtime.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => runtime.Invokes.IsPending(this, methodName);

    public bool IsInvoking() => runtime.Invokes.IsPending(this, null);

    /// <summary>Builds a fresh object from a template, in the active scene.</summary>
    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Instantiate(runtime.ActiveScene, position, rotation, parent);

    public GameObject Instantiate(ObjectTemplate template) => template.Instantiate(runtime.ActiveScene, Vector3.Zero, Quaternion.Identity, null);

    /// <summary>Keeps a root object alive across single-mode scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target) => runtime.DontDestroyOnLoad(target);

    // Private methods of a base class are invisible from the derived type, so walk up the chain;
    // the most derived declaration wins, as a call in code would.
    internal static System.Reflection.MethodInfo? FindParameterless(Type type, string methodName)
    {
        const System.Reflection.BindingFlags Declared = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(methodName, Declared, null, Type.EmptyTypes, null);
            if (m is not null)
                return m;
        }
        return null;
    }
}
