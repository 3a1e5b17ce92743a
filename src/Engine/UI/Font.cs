namespace Engine;

/// <summary>A font face by content path; the window loads its glyphs at the sizes the UI uses.</summary>
public sealed class Font : Asset
{
}
