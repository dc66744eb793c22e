#!/usr/bin/env bash
# Runs every check the project has: formatting, then all test projects.
# Installs what the tests need when it is missing and can be installed (as root, on Debian).
set -euo pipefail
cd "$(dirname "$0")/.."

"$(dirname "$0")/ensure-deps.sh"

echo "== formatting"
dotnet format Gyrex.slnx --verify-no-changes --verbosity quiet

echo "== build"
dotnet build Gyrex.slnx -c Release --nologo -v quiet

echo "== tests"
status=0
for project in $(find tests -name '*.Tests.csproj' | sort); do
    echo "-- $project"
    dotnet test "$project" -c Release --no-build --nologo -v quiet || status=1
done
exit $status
