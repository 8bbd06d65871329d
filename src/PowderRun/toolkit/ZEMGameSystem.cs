using System.Numerics;
using PowderRun.Engine;

namespace ZEMGS;

/// <summary>
/// Shared timed calls, the click bounce and tree helpers. The calls are static and ride on the tween
/// registry, so they advance with game time and a screen load cancels them. The component itself only
/// keeps one live instance across screens.
/// </summary>
public sealed class ZEMGameSystem : Component
{
    public delegate void WaitFunction();

    public delegate void WaitFunctionInt(int Value);

    /// <summary>The bounce shrinks to this share of the scale and back.</summary>
    private const float BounceScale = 0.75f;

    /// <summary>Each half of the bounce lasts this long.</summary>
    private const float BounceHalf = 0.25f;

    /// <summary>The one live component, or null.</summary>
    public static ZEMGameSystem? Instance { get; private set; }

    /// <summary>True on a games console. This platform reports no console device type, so it is never set.</summary>
    public static bool RunningOnXboxOne => false;

    protected override void Awake()
    {
        var current = Instance;
        // One left behind by an ended host or a removed element counts as none.
        if (current is not null && (current.IsDestroyed || current.Element.IsRemoved || current.Host != Host))
            current = null;

        if (current is null)
        {
            Instance = this;
            Element.KeepAcrossScreens();
        }
        else if (current == this)
        {
            Element.KeepAcrossScreens();
        }
        else
        {
            Element.Remove();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Calls <paramref name="DoFunction"/> once after <paramref name="WaitTime"/> game seconds (at once when not positive).</summary>
    public static void WaitAndDo(float WaitTime, WaitFunction DoFunction, string? Name = null)
    {
        ArgumentNullException.ThrowIfNull(DoFunction);
        if (!(WaitTime > 0f))
        {
            DoFunction();
            return;
        }
        TweenFactory.Tween(Name, 0f, 1f, WaitTime, TweenScaleFunctions.Linear, Nothing, _ => DoFunction());
    }

    /// <summary>Calls <paramref name="DoFunction"/> with <paramref name="Value"/> once after <paramref name="WaitTime"/> game seconds.</summary>
    public static void WaitAndDo(float WaitTime, WaitFunctionInt DoFunction, int Value, string? Name = null)
    {
        ArgumentNullException.ThrowIfNull(DoFunction);
        if (!(WaitTime > 0f))
        {
            DoFunction(Value);
            return;
        }
        TweenFactory.Tween(Name, 0f, 1f, WaitTime, TweenScaleFunctions.Linear, Nothing, _ => DoFunction(Value));
    }

    /// <summary>Shrinks the element to three quarters of its scale and back over half a second.</summary>
    public static void ClickObject(Element Which)
    {
        ArgumentNullException.ThrowIfNull(Which);
        var start = Which.LocalScale;
        var small = start * BounceScale;
        TweenFactory.Tween(null, start, small, BounceHalf, TweenScaleFunctions.Linear, t => Which.LocalScale = t.CurrentValue,
            _ => TweenFactory.Tween(null, small, start, BounceHalf, TweenScaleFunctions.Linear, t => Which.LocalScale = t.CurrentValue, null));
    }

    /// <summary>Removes every child of the element; the element itself stays.</summary>
    public static void RemoveChildrenFromObject(Element ParentObject)
    {
        ArgumentNullException.ThrowIfNull(ParentObject);
        var children = ParentObject.Children;
        // Removal takes effect at the end of the frame, so the list holds still during the walk.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i < children.Count)
                children[i].Remove();
        }
    }

    private static void Nothing(ITween<float> tween)
    {
    }
}
