#!/usr/bin/env bash
# Runs every test of the solution. The window tests need a display: they run under Xvfb, which is
# installed here when it is missing and we may (root with apt-get). Exits with the tests' exit code.
set -uo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

if ! command -v dotnet >/dev/null 2>&1; then
    echo "test.sh: the .NET 10 SDK is needed (no 'dotnet' on PATH); see README.md." >&2
    exit 1
fi

if ! command -v xvfb-run >/dev/null 2>&1; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        echo "test.sh: installing Xvfb for the window tests"
        export DEBIAN_FRONTEND=noninteractive
        if ! { apt-get update -qq && apt-get install -y -qq --no-install-recommends xvfb xauth libgl1-mesa-dri >/dev/null; }; then
            echo "test.sh: could not install Xvfb" >&2
        fi
    else
        echo "test.sh: xvfb-run is missing and cannot be installed here (needs root and apt-get)." >&2
        echo "test.sh: install the 'xvfb' package, or run with a display; without one the window test fails on CI." >&2
    fi
fi

# The runner's own summary is the last thing printed; its exit code is ours.
if command -v xvfb-run >/dev/null 2>&1; then
    exec xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test FortuneMerge.slnx "$@"
fi
exec dotnet test FortuneMerge.slnx "$@"
