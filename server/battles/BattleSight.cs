using Morvale.Data;
using Morvale.Data.Net;

namespace Morvale.Server.Battles;

/// <summary>
/// Turns what happens in a battle into what each player may see: every change is written into
/// each player's own batch, and units and doors come into and go out of its sight as they do for
/// its unit. Bots keep the same account of what they see, without commands.
/// </summary>
internal sealed class BattleSight
{
    private readonly BattleCore core;

    public BattleSight(BattleCore core)
    {
        this.core = core;
    }

    /// <summary>One step of a walk; the map's cells already hold the unit on <paramref name="to"/>.</summary>
    public void Step(BattleFighter mover, Vector2w from, Vector2w to)
    {
        mover.MarkUnitChanged();
        foreach (var viewer in core.Fighters)
        {
            if (viewer == mover)
            {
                viewer.writer.RouteStep(mover.Id, true, GameCmdKey.Move, to);
                continue;
            }
            bool before = viewer.shown.Contains(mover.Id);
            bool after = core.CanSee(viewer, to);
            if (before && after)
            {
                viewer.writer.RouteStep(mover.Id, false, GameCmdKey.Move, to);
            }
            else if (after)
            {
                // Comes into sight on the cell where it is first seen, not before.
                viewer.writer.RouteStep(mover.Id, false, GameCmdKey.Visible, to);
                viewer.shown.Add(mover.Id);
            }
            else if (before)
            {
                viewer.writer.RouteStep(mover.Id, false, GameCmdKey.Hide, from);
                viewer.shown.Remove(mover.Id);
            }
            if (after)
            {
                viewer.bot?.Saw(mover, to);
            }
        }
        Refresh();
    }

    /// <summary>Brings every fighter's account of units and doors up to what its unit sees now.</summary>
    public void Refresh()
    {
        foreach (var viewer in core.Fighters)
        {
            foreach (var other in core.Fighters)
            {
                if (other == viewer || !other.IsAlive)
                {
                    continue;
                }
                bool seen = core.CanSee(viewer, other.Pos);
                bool shown = viewer.shown.Contains(other.Id);
                if (seen)
                {
                    viewer.bot?.Saw(other, other.Pos);
                }
                if (seen && !shown)
                {
                    viewer.writer.UnitVisible(other.Id, false, other.Pos);
                    viewer.shown.Add(other.Id);
                }
                else if (!seen && shown)
                {
                    viewer.writer.UnitHide(other.Id);
                    viewer.shown.Remove(other.Id);
                }
            }
            if (!viewer.isBot)
            {
                RefreshDoors(viewer);
            }
        }
    }

    /// <summary>
    /// Writes, for a client that starts from an empty battlefield, the player's own unit and every
    /// unit its unit sees now, and the doors the player knows to be open; the account of what that
    /// client shows starts again from these.
    /// </summary>
    public void Rebuild(BattleFighter viewer)
    {
        viewer.shown.Clear();
        if (viewer.IsAlive)
        {
            viewer.writer.UnitVisible(viewer.Id, true, viewer.Pos);
        }
        foreach (var other in core.Fighters)
        {
            if (other != viewer && other.IsAlive && core.CanSee(viewer, other.Pos))
            {
                viewer.writer.UnitVisible(other.Id, false, other.Pos);
                viewer.shown.Add(other.Id);
            }
        }
        // What the player saw of doors stays its knowledge, also what it saw before the drop.
        var open = core.doors.Where(viewer.openDoorsShown.Contains).ToList();
        if (open.Count > 0)
        {
            viewer.writer.OpenDoors(open);
        }
    }

    // Doors switched out of the player's sight are put right once it sees them again.
    private void RefreshDoors(BattleFighter viewer)
    {
        List<Vector2w>? opened = null;
        foreach (var door in core.doors)
        {
            bool open = !core.map.GetMapItem(door).isClose;
            if (open == viewer.openDoorsShown.Contains(door) || !core.CanSee(viewer, door))
            {
                continue;
            }
            if (open)
            {
                (opened ??= []).Add(door);
                viewer.openDoorsShown.Add(door);
            }
            else
            {
                viewer.writer.Switch(door, false);
                viewer.openDoorsShown.Remove(door);
            }
        }
        if (opened is not null)
        {
            viewer.writer.OpenDoors(opened);
        }
    }

    /// <summary>A door was opened or closed.</summary>
    public void Switch(Vector2w door, bool isOpen)
    {
        foreach (var viewer in core.Fighters)
        {
            if (!viewer.isBot && core.CanSee(viewer, door))
            {
                viewer.writer.Switch(door, isOpen);
                if (isOpen)
                {
                    viewer.openDoorsShown.Add(door);
                }
                else
                {
                    viewer.openDoorsShown.Remove(door);
                }
            }
        }
        Refresh();
    }

    /// <summary>A projectile of item <paramref name="itemType"/> flew from cell <paramref name="from"/> to cell <paramref name="to"/>.</summary>
    public void Shot(Vector2w from, Vector2w to, int itemType)
    {
        foreach (var viewer in core.Fighters)
        {
            if (viewer.isBot)
            {
                continue;
            }
            // Shown from where the player first sees it, so a hidden shooter is not given away.
            var start = FirstSeen(viewer, from, to);
            if (start is not null)
            {
                viewer.writer.Shot(start, to, itemType);
            }
        }
    }

    private Vector2w? FirstSeen(BattleFighter viewer, Vector2w from, Vector2w to)
    {
        int length = from.GetR(to);
        for (int i = 0; i <= length; i++)
        {
            var cell = length == 0 ? from : new Vector2w(
                from.x + (int)MathF.Round((to.x - from.x) * (float)i / length),
                from.y + (int)MathF.Round((to.y - from.y) * (float)i / length));
            if (core.CanSee(viewer, cell))
            {
                return cell;
            }
        }
        return null;
    }

    /// <summary>Damage on a cell; 0 is a miss.</summary>
    public void Damage(Vector2w pos, int damage)
    {
        foreach (var viewer in core.Fighters)
        {
            if (!viewer.isBot && core.CanSee(viewer, pos))
            {
                viewer.writer.Damage(pos, damage);
            }
        }
    }

    /// <summary>A unit is out: it vanishes for everyone.</summary>
    public void Death(BattleFighter dead)
    {
        foreach (var viewer in core.Fighters)
        {
            if (!viewer.isBot)
            {
                viewer.writer.UnitHide(dead.Id);
            }
            viewer.shown.Remove(dead.Id);
            viewer.bot?.Forget(dead.Id);
        }
    }

    /// <summary>Sends each player its batch, then the new "unit" of every player whose unit changed.</summary>
    public void Flush()
    {
        foreach (var f in core.Fighters)
        {
            if (f.writer.IsEmpty)
            {
                continue;
            }
            if (f.IsReceiver)
            {
                core.playback.Sent(f, f.writer.PlaybackSeconds);
            }
            var batch = f.writer.Take();
            core.Send(f, MsgType.Cmd, new MsgServerGameCmd { Cmd = batch });
        }
        foreach (var f in core.Fighters)
        {
            if (f.IsUnitChanged)
            {
                f.UnitSent();
                core.Send(f, MsgType.Unit, f.unit);
            }
        }
    }
}
