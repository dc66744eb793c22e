#!/usr/bin/env bash
# Runs every check the project has: formatting, the build, then every test project.
# Installs what the tests need when it is missing and can be installed (as root, on Debian).
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1; then
    echo "dotnet was not found: install the .NET 10 SDK (https://dot.net) and run this again." >&2
    exit 1
fi

./scripts/ensure-deps.sh

# Nothing a test does may reach the player's own data folder: point the default one elsewhere.
scratch="$(mktemp -d "${TMPDIR:-/tmp}/gyrex-test-home.XXXXXX")"
trap 'rm -rf "$scratch"' EXIT
export XDG_DATA_HOME="$scratch"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

echo "== conflict markers"
# A merge left half done must never pass: any tracked file with a marker line fails the run.
if git rev-parse --is-inside-work-tree >/dev/null 2>&1; then
    if git grep -nE '^(<<<<<<<|>>>>>>>)( |$)|^=======$' -- . ; then
        echo "== FAILED: the files above hold merge conflict markers" >&2
        exit 1
    fi
else
    echo "not a git checkout: skipped"
fi

echo "== formatting"
dotnet format Gyrex.slnx --verify-no-changes --verbosity quiet

echo "== build"
dotnet build Gyrex.slnx -c Release --nologo -v quiet

echo "== tests"
failed=()
for project in $(find tests -name '*.Tests.csproj' | sort); do
    echo "-- $project"
    dotnet test "$project" -c Release --no-build --nologo -v quiet || failed+=("$project")
done
if [ ${#failed[@]} -gt 0 ]; then
    echo "== FAILED: ${failed[*]}"
    exit 1
fi
echo "== all checks passed"
