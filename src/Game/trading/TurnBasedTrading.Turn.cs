/*
 * Advances a trade one step per update: TurnStep either lets the opponent pick a move or reads a
 * press on the player's buttons. Both sides act through hand tweens whose completion callbacks
 * change the shared flags, so a turn normally passes only when its animation is over. The opponent
 * flag says whose turn it is, opponetDragging and isBusy hold off a second action meanwhile, and
 * more and accept carry a request or a proposal across turns. TradeSuccess and TradeDeny settle
 * the owned counts and set tradeEnded, which stops TurnStep until Reset clears it.
 */
using System;
using System.Numerics;
using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

public sealed partial class TurnBasedTrading
{
    /// <summary>
    /// Where each hand goes back to after a move; recorded just before the hand sets off, since the
    /// tweens overwrite its position.
    /// </summary>
    Vector3 opponentReturn, playerReturn;

    void TurnStep()
    {
        if (tradeEnded) return;
        if (opponent)
        {
            // The opponent flag stays true while its move animates, so without this check a new
            // move would start on every update.
            if (!opponetDragging) OpponentTurn();
            return;
        }
        if (!Input.PointerDown || !World.TryHitScene(Input.PointerPosition, out var hit)) return;
        var c = hit.Collider;
        // With nothing on the table yet, or while a press is still animating, the buttons do
        // nothing.
        if (isBusy || itemCount < 1) return;
        // After the opponent's AskForMore has set more, only deny works here. The accept button
        // confirms when a proposal stands and otherwise makes one.
        if (c.CompareTag("more") && !more) PlayerPress(PlayerMore, PlayerChoice.More);
        else if (c.CompareTag("accept") && !more) PlayerPress(playerAccept, accept ? PlayerChoice.Confirm : PlayerChoice.Propose);
        else if (c.CompareTag("deny")) PlayerPress(playerDeny, PlayerChoice.Refuse);
    }

    void OpponentTurn()
    {
        if (hand is null) return;
        opponentReturn = hand.Position;
        float v = slider?.Value ?? sliderval;
        OpponentMove move;
        OpponentReason why;
        if (more)
        {
            // On the opponent's turn, more means the player asked for another toy. It is cleared
            // once answered, so the next turn is decided unprompted.
            move = OpponentDecision.AfterRequest(Random.Range(0, 5), itemCount, maxItem, v, out why);
            more = false;
        }
        else
        {
            move = OpponentDecision.Unprompted(Random.Range(0, 10), itemCount, maxItem, accept, v, x, out why);
        }
        // The bubble sits one unit above the button about to be pressed, or at the hand when the
        // move is an offer.
        bubble?.Say(move, why, PressedBy(move) is { } button ? button.Position + Vector3.UnitY : hand.Position);
        Act(move);
    }

    /// <summary>The opponent's button a move presses; none for an offer.</summary>
    Transform PressedBy(OpponentMove move) => move switch
    {
        OpponentMove.AskForMore => opponentCross,
        OpponentMove.Propose or OpponentMove.Confirm => opponentAccept,
        OpponentMove.Refuse or OpponentMove.QuietRefuse => opponentDeny,
        _ => null,
    };

    /// <summary>Runs one opponent action; exposed so tests can drive each move directly.</summary>
    public void Act(OpponentMove move)
    {
        // Set before any tween starts and cleared by the callback that passes the turn. A direct
        // call skips OpponentTurn, so opponentReturn then keeps its last value, or zero if no turn
        // has run.
        opponetDragging = true;
        switch (move)
        {
            case OpponentMove.Offer: OpponentOffer(requested: false); break;
            case OpponentMove.RequestedOffer: OpponentOffer(requested: true); break;
            case OpponentMove.AskForMore:
                Log("More");
                PressWithHand(hand, opponentCross, Press.Burst, () =>
                {
                    hand.DOMove(opponentReturn, 0.2f);
                    opponent = false;
                    opponetDragging = false;
                    more = true;
                    accept = false;
                });
                break;
            case OpponentMove.Propose:
                // The player can't act on this early: opponent stays true until the callback
                // below.
                accept = true;
                PressWithHand(hand, opponentAccept, Press.Burst, () =>
                {
                    hand.DOMove(opponentReturn, 0.2f);
                    opponent = false;
                    opponetDragging = false;
                });
                break;
            case OpponentMove.Confirm:
                // opponetDragging is left set after a confirm or a refusal; tradeEnded already
                // stops the turns, and Reset clears both.
                PressWithHand(hand, opponentAccept, Press.Burst | Press.Deal, () =>
                {
                    hand.DOMove(opponentReturn, 0.2f);
                    opponent = false;
                    int reward = OpponentDecision.Reward(slider?.Value ?? sliderval);
                    TradeSuccess();
                    LevelManager.Instance?.LevelComplete(reward, true);
                });
                break;
            case OpponentMove.Refuse:
                PressWithHand(hand, opponentDeny, Press.Burst | Press.No, () =>
                {
                    hand.DOMove(opponentReturn, 0.2f);
                    TradeDeny();
                });
                break;
            case OpponentMove.QuietRefuse:
                // Unlike Refuse, this plays no burst and ends the trade only once the hand is
                // back, 0.2 s later.
                PressWithHand(hand, opponentDeny, Press.No, () =>
                    hand.DOMove(opponentReturn, 0.2f).OnComplete(TradeDeny));
                break;
        }
    }

    /// <summary>
    /// Puts one toy of the opponent's on the table. An unprompted offer counts in x, which feeds
    /// later decisions; a requested one does not. PlayerPurchasedItems must match the toys really
    /// spawned, because SettleTrade pays out from that list.
    /// </summary>
    void OpponentOffer(bool requested)
    {
        if (items.Length == 0) { opponent = false; opponetDragging = false; return; }
        if (!requested) x += 1;
        int level = Settings.GetInt(SavedKeys.Level, 0);
        int i = Random.Range(0, OpponentDecision.ChoiceRange(level, items.Length));
        string name = items[i];
        if (!requested) PlayerPurchasedItems.Add(name);
        var toy = PoolsManager.Instance?.SpawnItem(name, itemParent);
        if (toy is null)
        {
            // A name with no template: the opponent passes instead of stalling the trade.
            if (!requested) PlayerPurchasedItems.RemoveAt(PlayerPurchasedItems.Count - 1);
            opponent = false;
            opponetDragging = false;
            return;
        }
        if (requested) PlayerPurchasedItems.Add(name);

        float price = toy.GetComponent<ItemInfo>()?.price ?? 0f;
        p2 += price;
        if (!requested) Log(TotalLines[p2]);

        var body = toy.GetComponent<Rigidbody>();
        // Kinematic while the tween carries it, so physics does not pull against the move; the
        // landing callback hands it back to physics.
        if (body is not null) body.IsKinematic = true;
        toy.SetActive(true);

        hand.Position -= hand.Forward * 2f;
        var t = toy.Transform;
        // The toy starts one unit under the hand and both travel for one second to targets one
        // unit apart, so the hand seems to carry it.
        t.Position = hand.Position - Vector3.UnitY;
        t.LocalScale = Vector3.One;
        if (requested) t.Rotation = Quaternion.Identity;

        float rx = Random.Range(-2f, 2f);
        var target = new Vector3(rx, t.Position.Y, t.Position.Z - 5f);
        if (tableSpots is not null) target = TakeSpot(toy, target);
        t.DOMove(target, 1f);
        hand.DOMove(target + Vector3.UnitY, 1f).OnComplete(() =>
        {
            if (requested)
            {
                if (body is not null) body.IsKinematic = false;
                hand.DOMove(opponentReturn, 0.5f);
                PlaySound("thorw");
            }
            else
            {
                PlaySound("throw");
                if (body is not null) body.IsKinematic = false;
                // Back to where it rests, clear of the buttons, rather than over wherever the toy landed.
                hand.DOMove(opponentReturn, 0.5f);
            }
            opponent = false;
            opponetDragging = false;
            // The balance rests at 0.5 and rises with the opponent's side: p2 of 0.3 against p1 of
            // 0.2 gives 0.6. Update then slides the visible slider towards it.
            sliderval = p2 - p1 + 0.5f;
            itemCount += 1;
        });
    }

    enum PlayerChoice { More, Propose, Confirm, Refuse }

    void PlayerPress(Transform button, PlayerChoice choice)
    {
        // Leaves before isBusy is set, as no callback would come to clear it and the buttons would
        // stay locked.
        if (playerHand is null || button is null) return;
        playerReturn = playerHand.Position;
        isBusy = true;
        var kind = choice switch
        {
            PlayerChoice.Confirm => Press.Burst | Press.Deal,
            PlayerChoice.Refuse => Press.Burst | Press.No,
            _ => Press.Burst,
        };
        PressWithHand(playerHand, button, kind, () =>
        {
            switch (choice)
            {
                case PlayerChoice.More:
                    playerHand.DOMove(playerReturn, 0.2f);
                    isBusy = false;
                    more = true;
                    opponent = true;
                    // Asking for more drops any standing proposal, so the player's next accept
                    // proposes again instead of confirming.
                    accept = false;
                    break;
                case PlayerChoice.Propose:
                    playerHand.Position = playerReturn;
                    isBusy = false;
                    opponent = true;
                    accept = true;
                    break;
                case PlayerChoice.Confirm:
                    playerHand.Position = playerReturn;
                    PlaySound("tradebutton");
                    int reward = OpponentDecision.Reward(slider?.Value ?? sliderval);
                    TradeSuccess();
                    LevelManager.Instance?.LevelComplete(reward, true);
                    break;
                case PlayerChoice.Refuse:
                    playerHand.Position = playerReturn;
                    isBusy = false;
                    PlaySound("tradebutton");
                    TradeDeny();
                    break;
            }
        });
    }

    /// <summary>
    /// Values are separate bits so that effects combine: Burst | Deal is 3 and passes both tests in
    /// PressWithHand.
    /// </summary>
    [Flags]
    enum Press { Quiet = 0, Burst = 1, Deal = 2, No = 4 }

    /// <summary>
    /// Moves a hand onto a button, clicks and shakes, then runs <paramref name="after"/>. A burst plays the
    /// button's own particles; a deal adds its coins; a refusal shakes the hand sideways, a "no".
    /// </summary>
    void PressWithHand(Transform who, Transform button, Press kind, Action after)
    {
        // With no hand or button to animate, the outcome still runs, at once; otherwise it comes
        // about 1.1 s later, after the 0.1 s move and the 1 s shake.
        if (who is null || button is null) { after(); return; }
        who.DOMove(button.Position + Vector3.UnitY, 0.1f).OnComplete(() =>
        {
            if ((kind & Press.Burst) != 0) button.GetComponentInChildren<ParticleSystem>()?.Play();
            if ((kind & Press.Deal) != 0) button.Find(TradeButtonModels.CoinsName)?.GetComponent<ParticleSystem>()?.Play();
            PlaySound("tradebutton");
            var shake = (kind & Press.No) != 0
                ? who.DOShakePosition(1f, NoShake, 8, 0f, false, true)
                : who.DOShakePosition(1f, Abs(who.Up), 10, 90f, false, true);
            shake.OnComplete(after);
        });
    }

    // Side to side across the screen, whichever way the hand points.
    static readonly Vector3 NoShake = new(0.45f, 0f, 0f);

    /// <summary>
    /// Turns a direction into a shake strength with no negative parts: (0, -1, 0) becomes (0, 1,
    /// 0).
    /// </summary>
    static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The opponent's toys become the player's; the player's toys on the table are gone for good.</summary>
    public void TradeSuccess()
    {
        // SettleTrade empties both lists, and tradeEnded then keeps SettleAbandonedTrade from
        // settling again. The caller reports the level's end, since it holds the reward.
        SettleTrade(giveBackSold: false, PlayRecord.Trades);
        tradeEnded = true;
    }

    /// <summary>The player's toys come back and the level ends as failed.</summary>
    public void TradeDeny()
    {
        SettleTrade(giveBackSold: true, PlayRecord.TradesRefused);
        tradeEnded = true;
        // Reported here, after the toys are back on their counts, so callers must not call
        // LevelComplete themselves.
        LevelManager.Instance?.LevelComplete(0, false);
    }
}
