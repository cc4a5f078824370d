namespace Rts.Presentation.UI;

/// <summary>One entry of the production queue strip above the card: a tap removes the item.</summary>
public sealed record CommandCardQueueEntry(string Name, string Text, Action OnClick);
