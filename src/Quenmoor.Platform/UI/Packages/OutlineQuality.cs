/*
 * Grades an Outline's quality; that field starts at Medium, not at the zero value Low.
 */
namespace Quenmoor.Platform.Packages;

public enum OutlineQuality { Low, Medium, High }
