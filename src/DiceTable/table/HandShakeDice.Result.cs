/*
 * Decides the three faces of a throw and puts them on view, as two separate steps. GenerateResult
 * writes the faces into Result while the old pictures stay up; ShowResult and setTableResult
 * change the pictures when the table opens. A throw starts as three random dice, and then at most
 * one die is replaced. With the rules on, that die can come from a value worked out from earlier
 * throws, so the throw is not purely random. The control service supplies the switch, the rule and
 * the mapping from rolled face to displayed face.
 */
using System.Globalization;
using System.Numerics;
using DiceTable.Engine;

namespace DiceTable.Table;

// Deciding the faces of a throw, and showing a throw on the table, the face board, the markers and the result table.
public sealed partial class HandShakeDice
{
    /// <summary>
    /// Faces of the last two throws before the one being made, oldest first, three per throw. It
    /// holds six from the second call of GenerateResult on.
    /// </summary>
    internal readonly List<int> history = [];
    /// <summary>
    /// Copied from the service about once a second, and false until the first copy, so a change
    /// there reaches the throws with a short delay.
    /// </summary>
    internal bool rulesOn;
    internal float ruleCheckTimer;

    // Display pictures and holders.
    public UiImage[] Slots = [];
    /// <summary>
    /// The sprite arrays and HolderResult are indexed by display face, 0 to 5. In goTX, 0 is the
    /// small marker and 1 the big one.
    /// </summary>
    public Sprite[] sprites = [];
    public GameObject[] HolderResult = [];
    public GameObject[] goTX = [];
    public UiImage[] imgTX = [];
    public Sprite[] sprTX = [];
    public UiImage[] imgTbResult = [];
    public Sprite[] sprTbResult = [];

    /// <summary>The faces of the current throw; the array itself, overwritten in place by every throw.</summary>
    public int[] Result { get; }

    private void RefreshRuleSwitch(float delta)
    {
        ruleCheckTimer += delta;
        if (ruleCheckTimer > 1.0f)
        {
            ruleCheckTimer = 0;
            rulesOn = Service._IRC == 1;
        }
    }

    /// <summary>
    /// Picks a rule value and a selection table, or neither, and then writes Result. If no table is
    /// chosen, the three rolled dice stand.
    /// </summary>
    internal void GenerateResult(bool atStart)
    {
        var random = Game.Random;
        var log = Game.Log;
        // This is the same array as Result, not a copy. The history and the rules must read it
        // before the faces are overwritten at the end.
        var previous = Result;
        int[] w = [random.Range(0, 6), random.Range(0, 6), random.Range(0, 6)];

        if (history.Count >= 6)
            history.RemoveRange(0, 3);
        history.Add(previous[0]);
        history.Add(previous[1]);
        history.Add(previous[2]);

        SelectionEntry[]? table = null;
        var ruleValue = 0;
        if (!rulesOn)
        {
            // With the rules off, the replacing value is itself a fresh roll, so the throw stays
            // random.
            ruleValue = random.Range(0, 6);
            table = config.Selection.Plain;
        }
        else
        {
            var service = Service;
            // Index 5 goes straight to the rule, without the suspension test or the _timexpried
            // choice.
            if (service._cheatIndex == 5)
            {
                ruleValue = RuleValue(previous);
                table = config.Selection.Predictor;
            }
            else
            {
                var valueD = service.cheatInfo?.valueD ?? "";
                log.Info($"{valueD}{config.Labels.ValueD}{valueD.Length}");
                // Suspends skips the first character, so it takes at least two to name a face.
                var suspendable = valueD.Length >= 2;
                if (suspendable && Suspends(valueD, previous))
                {
                    w[0] = random.Range(0, 6);
                    w[1] = random.Range(0, 6);
                    w[2] = random.Range(0, 6);
                    log.Info(config.Labels.Suspended);
                }
                else if (service._timexpried == 1)
                {
                    ruleValue = RuleValue(previous);
                    table = suspendable ? config.Selection.SuspendableRule : config.Selection.DirectRule;
                }
                else if (service._timexpried == 2 && history.Count >= 6)
                {
                    var sum = service.cheatInfo?.coefD ?? 0;
                    foreach (var entry in history)
                    {
                        if (!suspendable)
                            log.Info(config.Labels.HistoryEntry + entry.ToString(CultureInfo.InvariantCulture));
                        sum += entry;
                    }
                    // Six faces adding up to 14 with a coefD of 3 give 17, so face 5. A coefD of
                    // -18 gives -4, which is brought to 2 below.
                    ruleValue = sum % 6;
                    table = suspendable ? config.Selection.SuspendableHistory : config.Selection.DirectHistory;
                }
            }
        }

        if (table is not null)
        {
            // A negative coefficient can give a negative remainder; the display needs a face 0..5.
            ruleValue = ((ruleValue % 6) + 6) % 6;
            // Draws "0", "1" or "2" and takes the first table entry with that text; its Face says
            // which die is replaced. Without a matching entry the dice stay as rolled.
            var d = random.Range(0, 3).ToString(CultureInfo.InvariantCulture);
            foreach (var entry in table)
            {
                if (entry.Text == d)
                {
                    w[entry.Face] = ruleValue;
                    log.Info(config.Labels.RuleValue + ruleValue.ToString(CultureInfo.InvariantCulture));
                    break;
                }
            }
        }

        // Placement must name each of the positions 0, 1 and 2 once, or a face of the previous
        // throw would remain.
        Result[config.Placement[0]] = w[0];
        Result[config.Placement[1]] = w[1];
        Result[config.Placement[2]] = w[2];
        // The start throw shows fixed faces, but only after the rolls and the history entry have
        // been made as usual.
        if (atStart)
        {
            Result[config.StartPositions[0]] = 1;
            Result[config.StartPositions[1]] = 0;
            Result[config.StartPositions[2]] = 2;
        }
    }

    /// <summary>
    /// If the rule cannot be worked out, a random face takes its place and is still used as the
    /// rule value. Exceptions of other types pass through.
    /// </summary>
    private int RuleValue(int[] previous)
    {
        try
        {
            return Service.MakeResultWithRule(previous);
        }
        catch (InvalidOperationException e)
        {
            var face = Game.Random.Range(0, 6);
            Game.Log.Warn($"{config.Labels.Fallback}{e.Message} {face}");
            return face;
        }
    }

    /// <summary>
    /// True when a digit after the first character equals a face of the previous throw. With "x03"
    /// and faces 2, 3, 5, the 0 misses and the 3 matches. Digits 6 to 9 match no face from 0 to 5.
    /// </summary>
    private bool Suspends(string valueD, int[] previous)
    {
        for (var i = 1; i < valueD.Length; i++)
        {
            var c = valueD[i];
            if (!char.IsAsciiDigit(c))
            {
                // Only digits name faces; anything else suspends nothing.
                Game.Log.Warn($"{config.Labels.Fallback}'{c}'");
                continue;
            }
            var face = c - '0';
            if (previous[0] == face || previous[1] == face || previous[2] == face)
                return true;
        }
        return false;
    }

    internal void ShowResult(int[] result)
    {
        var service = Service;
        goTX[0].Hide();
        goTX[1].Hide();
        for (var k = 0; k < 6; k++)
            HolderResult[k].Hide();
        var shown = new int[3];
        for (var i = 0; i < 3; i++)
        {
            // Pictures and holders use the mapped face, while the marker below uses the rolled
            // ones. Dice with equal mapped faces share one holder.
            var v = service.IntToInt(result[i]);
            Slots[i].Sprite = sprites[v];
            HolderResult[v].Show();
            imgTX[i].Sprite = sprTX[v];
            shown[i] = v;
        }
        // Face k counts k + 1 pips, hence the 3. Faces 3, 4 and 1 make 11, which is big; a total
        // of 10 is still small.
        var pipTotal = result[0] + result[1] + result[2] + 3;
        var big = pipTotal > 10;
        goTX[big ? 1 : 0].Show();
        // Result is overwritten by the next throw: the record keeps its own copy.
        Displayed = new ThrowOutcome([result[0], result[1], result[2]], shown, big);
        Game.Log.Info(config.Labels.Faces + Faces(result));
    }

    /// <summary>
    /// Fills only the result table and the small pictures; the markers, holders and Displayed
    /// belong to ShowResult.
    /// </summary>
    public void setTableResult(int[] result)
    {
        var service = Service;
        for (var i = 0; i < 3; i++)
        {
            var v = service.IntToInt(result[i]);
            imgTbResult[i].Sprite = sprTbResult[v];
            var obj = imgTbResult[i].GameObject;
            // Starts from nothing, so each picture grows to full size over half a second on every
            // call.
            obj.LocalScale = Vector3.Zero;
            Game.Tweens.Scale(obj, Vector3.One, 0.5f);
            imgTX[i].Sprite = sprTX[v];
        }
    }
}
