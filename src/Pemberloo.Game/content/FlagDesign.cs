namespace Pemberloo.Game.Content;

/// <summary>The flag design of a country; each has its own painter.</summary>
public enum FlagDesign { Korea, Japan, China, Thailand, India, Egypt, Greece, France, Brazil, Usa }
