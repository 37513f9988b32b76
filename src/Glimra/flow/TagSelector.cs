/*
 * Builds one tag for each prompt the onboarding service returns, then passes a selection on to the
 * listeners. Start creates the tags and selects the first through HandleTagSelection, the same
 * path a tap takes. A listener added after Start has run therefore misses that first selection.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Layout;
using Utils.Events;

namespace Glimra.Flow;

/// <summary>One tag per suggested prompt, in list order, with exactly one of them selected.</summary>
public sealed class TagSelector : Component
{
    // Filled by the prompt modal's template.
    internal NodeTemplate _tagItemPrefab = null!;
    internal RectTransform _tagsContainer = null!;

    [Inject]
    private readonly DiContainer _diContainer = null!;

    [Inject]
    private readonly IOnboardingService _onboardingService = null!;

    private readonly List<TagItem> _tags = [];
    private TagItem? _selectedTag;
    private readonly InvokableEvent<OnboardingPrompt> _selectionHandler = new();

    public IReadOnlyList<TagItem> Tags => _tags;

    /// <summary>The listener gets every prompt that becomes the selected one, the first tag's included.</summary>
    public void AddSelectionListener(Action<OnboardingPrompt> listener) => _selectionHandler.AddListener(listener);

    protected override void Start()
    {
        foreach (var prompt in _onboardingService.GetPrompts())
        {
            // Each tag gets a container of its own, so the prompt injected into it is the one
            // bound here and not a neighbour's.
            var container = _diContainer.CreateSubContainer();
            container.BindInstance(prompt);
            var tag = container.InstantiateTemplate<TagItem>(_tagItemPrefab, _tagsContainer);
            tag.AddSelectionListener(HandleTagSelection);
            _tags.Add(tag);
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(_tagsContainer);
        OnboardingLayout.ShrinkScrollAreaToContent(_tagsContainer);
        // With no prompts nothing is selected and no listener is called.
        if (_tags.Count > 0)
            HandleTagSelection(_tags[0].Prompt);
    }

    private void HandleTagSelection(OnboardingPrompt prompt)
    {
        foreach (var tag in _tags)
            tag.SetSelection(false);
        // Tags are matched by id, so ids need to be distinct for the tapped tag to be the one that
        // lights up.
        _selectedTag = _tags.Find(t => string.Equals(t.Prompt.id, prompt.id, StringComparison.Ordinal));
        _selectedTag?.SetSelection(true);
        _selectionHandler.Invoke(prompt);
    }
}
