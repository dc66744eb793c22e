#!/usr/bin/env bash
# Installs system packages the tests use (Xvfb and libXtst for window tests, fontconfig and fonts for
# text, PostgreSQL for the server backend)
# when they are missing and this user may install them. Missing ones make those tests skip, not fail.
set -uo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
# Synthetic mouse clicks for the window tests of input.
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# xprop reads back what the window set on itself (its icon).
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
# The text library finds fonts through fontconfig (its native part links libfontconfig, which
# brings FreeType); fc-list, from fontconfig, answers the font checks below.
ldconfig -p 2>/dev/null | grep -q 'libfontconfig\.so\.1' || need+=(libfontconfig1)
command -v fc-list >/dev/null 2>&1 || need+=(fontconfig)
# The game's own typeface; without any font its text falls back to a small bitmap font.
if ! command -v fc-list >/dev/null 2>&1 || [ -z "$(fc-list 'DejaVu Sans' 2>/dev/null)" ]; then need+=(fonts-dejavu-core); fi
# Japanese text is measured and drawn with a CJK font; without one those tests are skipped.
if ! command -v fc-list >/dev/null 2>&1 || [ -z "$(fc-list :lang=ja 2>/dev/null)" ]; then need+=(fonts-droid-fallback); fi
# Emoji in players' names are drawn in colour from a colour emoji font.
if ! command -v fc-list >/dev/null 2>&1 || [ -z "$(fc-list 'Noto Color Emoji' 2>/dev/null)" ]; then need+=(fonts-noto-color-emoji); fi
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
