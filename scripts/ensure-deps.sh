#!/usr/bin/env bash
# Installs system packages the tests use (Xvfb and libXtst for window tests, PostgreSQL for the server backend)
# when they are missing and this user may install them. Missing ones make those tests skip, not fail.
set -uo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
# Synthetic mouse clicks for the window tests of input.
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# Japanese text is measured and drawn with a CJK font; without one those tests are skipped.
if ! command -v fc-list >/dev/null 2>&1 || [ -z "$(fc-list :lang=ja 2>/dev/null)" ]; then need+=(fonts-droid-fallback); fi
# Emoji in players' names are drawn with a one-colour symbol font.
if command -v fc-list >/dev/null 2>&1 && [ -z "$(fc-list Symbola 2>/dev/null)" ]; then need+=(fonts-symbola); fi
# The window tests press keys and buttons through the display's test extension.
ldconfig -p 2>/dev/null | grep -q 'libXtst\.so\.6' || need+=(libxtst6)
if ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then need+=(postgresql); fi
if [ ${#need[@]} -gt 0 ]; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        echo "== installing ${need[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get install -y -q "${need[@]}" >/dev/null 2>&1 || { apt-get update -q >/dev/null 2>&1 && apt-get install -y -q "${need[@]}" >/dev/null 2>&1; } || echo "could not install ${need[*]}; the tests that need them will be skipped"
    else
        echo "missing ${need[*]} (not root); the tests that need them will be skipped"
    fi
fi
exit 0
