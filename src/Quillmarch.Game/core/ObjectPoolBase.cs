using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game;

/// <summary>One warm-up entry: make <see cref="amount"/> objects of <see cref="pref"/> ahead of use.</summary>
public sealed class PrefAmount
{
    public Template? pref;
    public int amount;
}

/// <summary>
/// Objects made from templates, kept for reuse and switched on and off instead of made and destroyed.
/// Rules:
/// - Lists are keyed by the template's identity (<see cref="Template.Id"/>), never its name, and hold every
///   object ever made from it in creation order, in use or not.
/// - An object is free when it is switched off (its own flag) and in use when switched on; nothing else is kept.
/// - A walk of a list drops objects that no longer exist and goes on with the next one, so a free object
///   right after a destroyed one is still found.
/// - Running out of free objects is not the caller's problem: the pool makes one more and logs an error line
///   naming the template, so the warm-up counts can be tuned.
/// - Callers may move an object in use under a parent of their own; releasing brings it back under the pool.
/// </summary>
public class ObjectPoolBase : Component
{
    public List<PrefAmount> prefAmounts = new();
    public Dictionary<int, List<GameObject>> pools = new();

    /// <summary>
    /// Makes the template's list with <paramref name="amount"/> free objects and answers the first; does
    /// nothing (and answers none) for a missing template or one that already has a list.
    /// </summary>
    public GameObject? CreateGameObject(Template? pref, int amount)
    {
        if (pref is null || pools.ContainsKey(pref.Id)) return null;
        var list = new List<GameObject>(Math.Max(amount, 4));
        pools.Add(pref.Id, list);
        for (int i = 0; i < amount; i++)
        {
            var go = pref.Instantiate(Runtime, Transform.Position, 0, Transform);
            go.SetActive(false);
            list.Add(go);
        }
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>A free object of the template, switched on at the world position and rotation (degrees).</summary>
    public GameObject GetGameObject(Template pref, Vector2 position, float rotation)
    {
        if (!pools.TryGetValue(pref.Id, out var list))
        {
            list = new List<GameObject>(4);
            pools.Add(pref.Id, list);
        }
        for (int i = 0; i < list.Count;)
        {
            var go = list[i];
            if (go.IsDestroyed) { list.RemoveAt(i); continue; }
            if (!go.ActiveSelf)
            {
                Place(go, position, rotation);
                go.SetActive(true);
                return go;
            }
            i++;
        }
        Runtime.Log.Error($"Object pool: no free '{pref.Name}' left, making a new one from the template");
        var made = pref.Instantiate(Runtime, position, rotation, Transform);
        Place(made, position, rotation);
        list.Add(made);
        return made;
    }

    /// <summary>Switches the object off and brings it back under the pool.</summary>
    public void ReleaseObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Off first, so an object coming back from a hidden parent is not switched on on the way.
        go.SetActive(false);
        go.Transform.SetParent(Transform);
    }

    /// <summary>Releases every object of every list (those moved elsewhere too) and drops the destroyed ones.</summary>
    public void ReleaseAll()
    {
        foreach (var list in pools.Values)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].IsDestroyed) list.RemoveAt(i);
                else ReleaseObject(list[i]);
            }
        }
    }

    /// <summary>Makes the warm-up objects, in entry order; missing templates and repeated ones are skipped.</summary>
    protected void WarmUp()
    {
        foreach (var entry in prefAmounts) CreateGameObject(entry.pref, entry.amount);
    }

    private static void Place(GameObject go, Vector2 position, float rotation)
    {
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
    }
}
