using Game.Core;
using Game.Entity;

namespace Game.Combat;

/// <summary>A handler of one dispatcher row: the view the row looked up (null for rows that look up none) and the bus's arguments.</summary>
public delegate void BattleRowHandler(ViewEntity? view, object[] args);

/// <summary>
/// One row of the dispatcher: the event, the bus list it goes on (early runs before the scripts' hook, delayed after
/// it), the least argument count, which argument holds the view's entity id (-1 when the row looks up no view), the
/// view class the row needs (null for any) and the handler.
/// </summary>
public readonly record struct BattleEventRow(EventDef Id, bool Delayed, int Count, int ViewArg, Type? ViewClass, BattleRowHandler Handler);
