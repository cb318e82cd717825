/*
 * Selects an icon button's base colour and glyph in UiPainter.
 */
namespace Pemberloo.Game.Content.Art;

public enum UiIcon { ArrowLeft, ArrowRight, Close, Settings, Book, Cards, Trade }
