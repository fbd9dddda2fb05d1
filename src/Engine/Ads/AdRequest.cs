/*
 * Gathers targeting keywords and extras in a nested builder, whose Build copies both sets into a
 * new request. The request's own constructor is private, so requests come from the builder, and
 * adding to a builder after Build leaves the requests it already made unchanged.
 */
using System.Collections.Generic;

namespace BubbleBazaar.Engine;

/// <summary>One ad request: targeting keywords and extras. Built with <see cref="Builder"/>; each load takes its own.</summary>
public sealed class AdRequest
{
    readonly HashSet<string> keywords;
    readonly Dictionary<string, string> extras;

    AdRequest(HashSet<string> keywords, Dictionary<string, string> extras)
    {
        this.keywords = keywords;
        this.extras = extras;
    }

    public IReadOnlyCollection<string> Keywords => keywords;
    public IReadOnlyDictionary<string, string> Extras => extras;

    public sealed class Builder
    {
        readonly HashSet<string> keywords = new(StringComparer.Ordinal);
        readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);

        public Builder AddKeyword(string keyword)
        {
            if (!string.IsNullOrEmpty(keyword)) keywords.Add(keyword);
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            // An empty key is ignored, a repeated key keeps its last value, and a null value is
            // stored as "".
            if (!string.IsNullOrEmpty(key)) extras[key] = value ?? "";
            return this;
        }

        public AdRequest Build() => new(new HashSet<string>(keywords, StringComparer.Ordinal), new Dictionary<string, string>(extras, StringComparer.Ordinal));
    }
}
