#!/usr/bin/env bash
# Mutation testing with Stryker.NET (pinned in dotnet-tools.json) on the parts whose faults a player or a stored
# file would notice: the board's rules, the stores (settings, games service, write-behind) and the replay reader.
# Usage: tools/mutation.sh [AREA...]   AREA: rules, stores, games-service (default: all three)
# Reports go to artifacts/mutation/AREA/reports/mutation-report.html (and .json beside it).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/.."
root="$PWD"
dotnet tool restore >/dev/null
areas=("$@")
[ ${#areas[@]} -eq 0 ] && areas=(rules stores games-service)
concurrency="${STRYKER_CONCURRENCY:-$(( $(nproc) / 2 > 1 ? $(nproc) / 2 : 1 ))}"

run() { # AREA TEST_DIR PROJECT FILTER MUTATE...
    local area="$1" tests="$2" project="$3" filter="$4"
    shift 4
    local args=()
    for m in "$@"; do args+=(--mutate "$m"); done
    [ -n "$filter" ] && args+=(--test-case-filter "$filter")
    echo "mutation: $area" >&2
    (cd "$root/$tests" && dotnet stryker --project "$project" "${args[@]}" \
        --reporter html --reporter json --reporter progress --concurrency "$concurrency" \
        --output "$root/artifacts/mutation/$area")
}

for area in "${areas[@]}"; do
    case "$area" in
        rules) run rules tests/Tovarin.Tests Tovarin.csproj "FullyQualifiedName~Tovarin.Tests.Board" \
            "**/board/BoardModel*.cs" "**/board/SavedGame.cs" ;;
        stores) run stores tests/Tovarin.Engine.Tests Tovarin.Engine.csproj "" \
            "**/Storage/*.cs" "**/Replay/ReplayFile.cs" ;;
        games-service) run games-service tests/Tovarin.Tests Tovarin.Platform.csproj "FullyQualifiedName~GamesService" \
            "**/GamesService/*.cs" ;;
        *) echo "unknown area '$area' (rules, stores, games-service)" >&2; exit 2 ;;
    esac
done
