/*
 * Selects a button's base colour in UiPainter's ButtonColor and IconColor.
 */
namespace Pemberloo.Game.Content.Art;

public enum UiColor { Green, Blue, Red, Yellow }
