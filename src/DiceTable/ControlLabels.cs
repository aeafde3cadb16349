/*
 * Groups eight label strings in one immutable record that is compared by value.
 */
namespace DiceTable;

public sealed record ControlLabels(
    string DigitSum,
    string OfflineRecord,
    string OrderingNumber,
    string Permutation,
    string RuleInput,
    string RuleResult,
    string PredictorTerms,
    string PredictorExcluded);
