/*
 * Guards the rule that game state must not outlive a run. StaticFields lists the static fields of
 * the game's assembly by reflection. One fact fails for each that can change and is not excused in
 * NotRunState, and another fails for an excuse whose field no longer exists. The last fact tests
 * the outcome: it dirties state under one HeadlessHost, disposes it, and expects a second host to
 * start fresh.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Diagnostics;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Tests.Layout;

/// <summary>
/// Game state kept in statics must live in the run state, so a new run cannot inherit any of it.
/// A mutable static field (or static auto-property) or a static collection outside it fails here.
/// </summary>
public class RunStateTests
{
    // Statics that are not game state, each with the reason.
    private static readonly Dictionary<string, string> NotRunState = new()
    {
        ["PuzzleTrio.Game.Diagnostics.Debugger+Application._logCallback"] = "log plumbing for the whole process, swapped atomically from any thread, like the engine's log sink",
        ["PuzzleTrio.Game.Diagnostics.Debugger.enableLocalLog"] = "process log switch; tools turn it off around a whole soak",
        ["PuzzleTrio.Game.Diagnostics.Debugger.enableRemoteLog"] = "process log switch",
        ["PuzzleTrio.Game.Diagnostics.TraceListener.<ErrorReportHost>k__BackingField"] = "a setting: the host of the error-report addresses",
        ["PuzzleTrio.Game.Diagnostics.OrvelHelper.AppKey"] = "a setting of the analytics service",
        ["PuzzleTrio.Game.Diagnostics.OrvelHelper.Channel"] = "a setting of the analytics service",
        ["PuzzleTrio.Game.Core.Main.<StartStores>k__BackingField"] = "start-up wiring set from code by the boot, the same in every run",
        ["PuzzleTrio.Game.Diagnostics.OrvelHelper.analyticsLogURL"] = "a setting: analytics address",
        ["PuzzleTrio.Game.Diagnostics.OrvelHelper.analytics2LogURL"] = "a setting: analytics address",
        ["PuzzleTrio.Game.Core.Configs.TLifes"] = "configuration: each start reloads the tables from the packed files",
        ["PuzzleTrio.Game.Core.Configs.TLife3"] = "configuration",
        ["PuzzleTrio.Game.Core.Configs.TPlayers"] = "configuration",
        ["PuzzleTrio.Game.Core.Configs.TAchives"] = "configuration",
        ["PuzzleTrio.Game.Core.Configs.TTasks"] = "configuration",
        ["PuzzleTrio.Game.Core.Configs.TLanguages"] = "configuration",
        ["PuzzleTrio.Game.Core.Configs.TG001"] = "configuration",
        ["PuzzleTrio.Game.Core.Configs.TG00101"] = "configuration",
        ["PuzzleTrio.Game.Core.Configs.TOrders"] = "configuration",
        ["PuzzleTrio.Game.Core.Configs.TInterstitialZones"] = "configuration",
        ["PuzzleTrio.Game.Kit.GameRegistry.s_entries"] = "filled from code by the boot, the same in every run",
        ["PuzzleTrio.Game.Kit.SoundBank.Made"] = "cache of synthesized samples, a pure function of the recipe",
        ["PuzzleTrio.Game.Kit.SoundBank.s_recipes"] = "sound recipes registered from code, the same in every run",
        ["PuzzleTrio.Game.Kit.Art.LookPaths"] = "the sprites painted per look, registered from code, the same in every run",
        ["PuzzleTrio.Game.Kit.Art.LookOf"] = "which look each registered sprite was painted for, a pure function of the registration",
    };

    /// <summary>
    /// The name it yields is the key used in NotRunState: the type's full name, a dot and the
    /// field's name. Reflection writes a nested type with '+' and the field of an auto-property as
    /// &lt;Name&gt;k__BackingField, so an entry must be spelled that way.
    /// </summary>
    private static IEnumerable<(string Name, FieldInfo Field)> StaticFields()
    {
        // DeclaredOnly ties each field to the type that declares it, so a field is listed once
        // under one name.
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GM).Assembly.GetTypes())
        {
            // Lambda closures and delegate caches the compiler makes for itself.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false)) continue;
            // Constants are literals and cannot change, so they are left out. Static readonly
            // fields do come through, because what they refer to may still change.
            foreach (var f in type.GetFields(all))
                if (!f.IsLiteral) yield return ($"{type.FullName}.{f.Name}", f);
        }
    }

    // A collection behind a readonly field still changes; a read-only view or an array of constants does not.
    private static bool IsMutableCollection(Type t) =>
        !t.IsArray && !t.IsInterface && (typeof(ICollection).IsAssignableFrom(t)
            || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>)));

    [Fact]
    public void Every_static_that_holds_game_state_lives_in_the_run_state()
    {
        // A field offends if it can be assigned again, or if it is readonly but holds a collection
        // that can change. For example, a static int is listed, a static readonly int is not, and
        // a static readonly List<int> is.
        var offenders = StaticFields()
            .Where(x => !x.Field.IsInitOnly || IsMutableCollection(x.Field.FieldType))
            .Select(x => x.Name)
            .Where(n => !NotRunState.ContainsKey(n))
            .OrderBy(n => n)
            .ToList();
        Assert.True(offenders.Count == 0,
            "Put these in a RunSlot (see src/Game/README.md), or list them with a reason if they are not game state:\n  "
            + string.Join("\n  ", offenders));
    }

    [Fact]
    public void The_list_of_exceptions_names_only_fields_that_exist()
    {
        // A renamed or removed field leaves its old key behind, and that key would excuse any
        // later field that took the same name.
        var names = StaticFields().Select(x => x.Name).ToHashSet();
        Assert.All(NotRunState.Keys, k => Assert.Contains(k, names));
    }

    [Fact]
    public void A_new_host_starts_with_none_of_the_last_run_s_state()
    {
        int raised = 0;
        // The first host must be disposed before the second is created, hence the block. The
        // changes inside cover a plain value, an event, a delegate, a string and a list, so each
        // kind of state is tried.
        using (var first = HeadlessHost.Create(persist: false))
        {
            GM.GetInstance().Diamond = 999;
            // This handler and the toast below share one counter, so a subscriber that lived on
            // into the second run would show as a count above zero.
            GlobalEventHandle.DoGoHome += () => raised++;
            AchiveData.ShowToast = (_, _) => raised++;
            OrvelHelper.stageName = "stage 3";
            TraceListener.queueMsg.Add(new EventLog("x", "", "Error"));
        }

        using var second = HeadlessHost.Create(persist: false);
        Assert.Equal(0, GM.GetInstance().Diamond);
        // An event's subscribers cannot be read from outside the class that declares it, so the
        // test raises the event and checks that the first run's handler stays silent.
        GlobalEventHandle.EmitDoGoHome();
        Assert.Equal(0, raised);
        Assert.Null(AchiveData.ShowToast);
        Assert.Equal("", OrvelHelper.stageName);
        Assert.Empty(TraceListener.queueMsg);
    }
}
